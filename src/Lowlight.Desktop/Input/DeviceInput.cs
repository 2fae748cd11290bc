using Lowlight.Engine;
using Raylib_cs;

namespace Lowlight.Desktop.Input;

/// <summary>
/// Feeds the keyboard, the mouse and the first gamepad into the game's named inputs, once per displayed frame.
/// While the window is out of focus nothing is held, so a key released elsewhere does not stay down.
/// </summary>
public sealed class DeviceInput
{
    const int Pad = 0;
    static readonly Func<KeyboardKey, bool> KeyDown = key => Raylib.IsKeyDown(key);
    readonly string[] buttonNames = KeyBindings.ButtonNames().ToArray();
    bool hadFocus = true;

    public void Feed(VirtualInput input)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (hadFocus) input.ReleaseAll();
            hadFocus = false;
            return;
        }
        hadFocus = true;

        var pad = Raylib.IsGamepadAvailable(Pad);
        var stickX = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        // Pads report down as positive; the game's Vertical is forward.
        var stickY = pad ? -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        input.SetAxis(KeyBindings.Horizontal, KeyBindings.AxisValue(KeyBindings.Horizontal, KeyDown, stickX));
        input.SetAxis(KeyBindings.Vertical, KeyBindings.AxisValue(KeyBindings.Vertical, KeyDown, stickY));

        foreach (var name in buttonNames) input.SetButton(name, IsButtonDown(name, pad));
        // A key pressed and let go between two polls still counts as a press.
        foreach (var (key, button) in KeyBindings.Buttons)
            if (Raylib.IsKeyPressed(key) && !Raylib.IsKeyDown(key)) input.Tap(button);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressAt(Raylib.GetMousePosition());
    }

    static bool IsButtonDown(string name, bool pad)
    {
        foreach (var (key, button) in KeyBindings.Buttons)
            if (button == name && Raylib.IsKeyDown(key)) return true;
        if (!pad) return false;
        foreach (var (padButton, button) in KeyBindings.PadButtons)
            if (button == name && Raylib.IsGamepadButtonDown(Pad, padButton)) return true;
        return false;
    }
}
