using Raylib_cs;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>Which keys and pad controls feed which named inputs of the game.</summary>
public static class KeyBindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>The game's pause: Esc and a pad's start press its pause button.</summary>
    public const string Pause = Lowlight.Game.Core.InputNames.Pause;

    /// <summary>An axis made of a key pair: the positive key gives +1, the negative -1, both 0.</summary>
    public readonly record struct AxisKeys(string Axis, KeyboardKey Positive, KeyboardKey Negative);

    public static readonly AxisKeys[] Axes =
    [
        new(Horizontal, KeyboardKey.D, KeyboardKey.A),
        new(Horizontal, KeyboardKey.Right, KeyboardKey.Left),
        new(Vertical, KeyboardKey.W, KeyboardKey.S),
        new(Vertical, KeyboardKey.Up, KeyboardKey.Down),
    ];

    public static readonly (KeyboardKey Key, string Button)[] Buttons =
    [
        (KeyboardKey.LeftShift, "Sneak"),
        (KeyboardKey.RightShift, "Sneak"),
        (KeyboardKey.Space, "Shout"),
        (KeyboardKey.F, "Shoot"),
        (KeyboardKey.E, "Use"),
        (KeyboardKey.Escape, Pause),
    ];

    public static readonly (GamepadButton Pad, string Button)[] PadButtons =
    [
        (GamepadButton.LeftTrigger1, "Sneak"),
        (GamepadButton.RightFaceDown, "Shout"),
        (GamepadButton.RightTrigger1, "Shoot"),
        (GamepadButton.RightFaceLeft, "Shoot"),
        (GamepadButton.RightFaceRight, "Use"),
        (GamepadButton.MiddleRight, Pause),
    ];

    /// <summary>A stick closer to its centre than this reads as rest, so a worn pad does not creep.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The value of an axis from the keys that are down and a stick reading (already in game directions).</summary>
    public static float AxisValue(string axis, Func<KeyboardKey, bool> isDown, float stick)
    {
        var keys = 0f;
        foreach (var pair in Axes)
        {
            if (pair.Axis != axis) continue;
            if (isDown(pair.Positive)) keys += 1f;
            if (isDown(pair.Negative)) keys -= 1f;
        }
        keys = Math.Clamp(keys, -1f, 1f);
        var pad = MathF.Abs(stick) < StickDeadZone ? 0f : stick;
        return Math.Clamp(keys + pad, -1f, 1f);
    }

    /// <summary>Every button name, each once.</summary>
    public static IEnumerable<string> ButtonNames() =>
        Buttons.Select(b => b.Button).Concat(PadButtons.Select(b => b.Button)).Distinct();
}
