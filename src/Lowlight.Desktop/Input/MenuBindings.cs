using Raylib_cs;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Input;

/// <summary>
/// The keys and pad buttons that work the screens' focus: arrows and the d-pad move it, Tab goes on in reading
/// order, Enter, Space and the pad's A press, Esc and the pad's B go back. They are fixed, so that a rebinding of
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

    /// <summary>The navigation buttons pressed since the last poll (a key held down repeats its press).</summary>
    public static HashSet<string> Pressed()
    {
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, button) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) pressed.Add(button);
        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
            foreach (var (padButton, button) in PadButtons)
                if (Raylib.IsGamepadButtonPressed(pad, padButton)) pressed.Add(button);
        return pressed;
    }
}
