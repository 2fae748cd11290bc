using Raylib_cs;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>
/// The keys and pad buttons that work the screens' focus: arrows, the d-pad and a flick of the left stick move it,
/// Tab goes on in reading order, Enter, Space and the pad's A press, Esc and the pad's B go back. They are fixed, so that a rebinding of
/// the player's actions can never leave a screen without a way through it.
/// </summary>
public static class MenuBindings
{
    public static readonly (KeyboardKey Key, string Button)[] Keys =
    [
        (KeyboardKey.Up, InputNames.MenuUp),
        (KeyboardKey.Down, InputNames.MenuDown),
        (KeyboardKey.Left, InputNames.MenuLeft),
        (KeyboardKey.Right, InputNames.MenuRight),
        (KeyboardKey.Tab, InputNames.MenuNext),
        (KeyboardKey.Enter, InputNames.Submit),
        (KeyboardKey.KpEnter, InputNames.Submit),
        (KeyboardKey.Space, InputNames.Submit),
        (KeyboardKey.Escape, InputNames.Cancel),
    ];

    public static readonly (GamepadButton Pad, string Button)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, InputNames.MenuUp),
        (GamepadButton.LeftFaceDown, InputNames.MenuDown),
        (GamepadButton.LeftFaceLeft, InputNames.MenuLeft),
        (GamepadButton.LeftFaceRight, InputNames.MenuRight),
        (GamepadButton.RightFaceDown, InputNames.Submit),
        (GamepadButton.RightFaceRight, InputNames.Cancel),
    ];

    /// <summary>A stick pushed past this far is a flick; it must come back within <see cref="StickRest"/> before the next.</summary>
    public const float StickFlick = 0.6f;
    public const float StickRest = 0.3f;

    // The stick's last flick on each axis (-1, 0, 1): there is one pad and one window.
    static int heldX, heldY;

    /// <summary>
    /// +1 or -1 when the stick's <paramref name="value"/> is pushed past <see cref="StickFlick"/> from rest, else 0;
    /// <paramref name="held"/> keeps the flick until the stick is back within <see cref="StickRest"/>.
    /// </summary>
    public static int Flick(float value, ref int held)
    {
        if (MathF.Abs(value) < StickRest) held = 0;
        if (held != 0 || MathF.Abs(value) < StickFlick) return 0;
        held = Math.Sign(value);
        return held;
    }

    /// <summary>
    /// Fills <paramref name="pressed"/> with the navigation buttons pressed since the last poll (a key held down
    /// repeats its press). Polled every frame, so the caller keeps the set.
    /// </summary>
    public static HashSet<string> Pressed(HashSet<string> pressed)
    {
        pressed.Clear();
        foreach (var (key, button) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) pressed.Add(button);
        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
            foreach (var (padButton, button) in PadButtons)
                if (Raylib.IsGamepadButtonPressed(pad, padButton)) pressed.Add(button);
        var x = Raylib.IsGamepadAvailable(pad) ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f;
        var y = Raylib.IsGamepadAvailable(pad) ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY) : 0f;
        switch (Flick(x, ref heldX))
        {
            case 1: pressed.Add(InputNames.MenuRight); break;
            case -1: pressed.Add(InputNames.MenuLeft); break;
        }
        // Pads report down as positive.
        switch (Flick(y, ref heldY))
        {
            case 1: pressed.Add(InputNames.MenuDown); break;
            case -1: pressed.Add(InputNames.MenuUp); break;
        }
        return pressed;
    }
}
