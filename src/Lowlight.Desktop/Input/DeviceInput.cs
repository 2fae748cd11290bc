using Raylib_cs;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Input;

/// <summary>
/// Feeds the keyboard, the mouse and the first gamepad into the game's named inputs, once per displayed frame.
/// While the window is out of focus nothing is held, so a key released elsewhere does not stay down.
/// </summary>
public sealed class DeviceInput
{
    const int Pad = 0;
    static readonly Func<KeyboardKey, bool> KeyDown = key => Raylib.IsKeyDown(key);
    static readonly Func<KeyboardKey, bool> KeyTapped = key => Raylib.IsKeyPressed(key) && !Raylib.IsKeyDown(key);
    readonly string[] buttonNames = KeyBindings.ButtonNames().ToArray();
    static readonly KeyboardKey[] EveryKey = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    static readonly GamepadButton[] EveryPadButton = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();
    bool hadFocus = true;
    bool waitForRelease;
    KeyMap? labelled;
    Settings.SneakMode labelledSneak;

    /// <summary>
    /// Nothing that is held now reaches the game until every key and pad button has been let go: the Esc that closed
    /// the settings screen does not then pause the game or leave a panel.
    /// </summary>
    public void IgnoreHeldKeys() => waitForRelease = true;

    /// <summary>The keys of each action; the settings screen swaps this when a key is rebound.</summary>
    public KeyMap Keys { get; set; } = KeyMap.Default;

    /// <summary>Held to sneak, or pressed to start and again to stop (<see cref="SneakLatch"/>).</summary>
    public Settings.SneakMode Sneak { get; set; }

    /// <summary>What the level shows, for the sneak toggle to let go when the player dies; none: it never does.</summary>
    public PlayView? View { get; set; }

    readonly SneakLatch sneakLatch = new();
    readonly PlayView noView = new();

    /// <summary>Whether the sneak toggle is on now (never with sneak held).</summary>
    public bool SneakToggledOn => Sneak == Settings.SneakMode.Toggle && sneakLatch.On;

    readonly TouchControls touch = new();
    readonly HashSet<string> touchOnly = new(StringComparer.Ordinal);
    // The screens' navigation presses of this frame, kept so polling them allocates nothing.
    readonly HashSet<string> menuPresses = new(StringComparer.Ordinal);

    /// <summary>Feeds this frame's devices; the mouse also works the on-screen controls of <paramref name="scene"/>.</summary>
    public void Feed(VirtualInput input, Scene scene, ScreenSize screen)
    {
        // The game's texts name the keys as they are bound now.
        if (!ReferenceEquals(labelled, Keys) || labelledSneak != Sneak)
        {
            foreach (var (name, label) in KeyNames.Labels(Keys))
                input.SetLabel(name, name == Game.Core.InputNames.Sneak && Sneak == Settings.SneakMode.Toggle ? label + " (toggle)" : label);
            labelled = Keys;
            labelledSneak = Sneak;
        }
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (hadFocus) input.ReleaseAll();
            hadFocus = false;
            return;
        }
        hadFocus = true;

        var pad = Raylib.IsGamepadAvailable(Pad);
        if (waitForRelease)
        {
            if (EveryKey.Any(k => Raylib.IsKeyDown(k)) || (pad && EveryPadButton.Any(b => Raylib.IsGamepadButtonDown(Pad, b)))) return;
            waitForRelease = false;
        }
        var stickX = pad ? Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        // Pads report down as positive; the game's Vertical is forward.
        var stickY = pad ? -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        var mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        touch.Read(scene, screen, mouseHeld ? Raylib.GetMousePosition() : null, Raylib.IsMouseButtonPressed(MouseButton.Left));
        input.SetAxis(KeyBindings.Horizontal, Keys.Axis(KeyBindings.Horizontal, KeyDown, stickX));
        input.SetAxis(KeyBindings.Vertical, Keys.Axis(KeyBindings.Vertical, KeyDown, stickY));
        // A held on-screen stick adds to the keys like a pad's stick.
        foreach (var (axis, value) in touch.Axes) input.SetAxis(axis, Math.Clamp(value + KeyAxis(axis), -1f, 1f));

        foreach (var name in buttonNames)
        {
            var down = IsButtonDown(name, pad) || touch.HeldButtons.Contains(name);
            if (name == Game.Core.InputNames.Sneak && Sneak == Settings.SneakMode.Toggle)
                down = sneakLatch.Feed(down, Keys.AnyDown(name, KeyTapped), scene, View ?? noView);
            input.SetButton(name, down);
        }
        // Buttons only the screen has (no key works them) are held and let go by it alone.
        foreach (var name in touchOnly) if (!touch.HeldButtons.Contains(name)) input.SetButton(name, false);
        touchOnly.Clear();
        foreach (var name in touch.HeldButtons)
            if (!buttonNames.Contains(name)) { input.SetButton(name, true); touchOnly.Add(name); }
        // A key pressed and let go between two polls still counts as a press.
        foreach (var name in buttonNames)
            if (Keys.AnyDown(name, KeyTapped) && !(name == Game.Core.InputNames.Sneak && Sneak == Settings.SneakMode.Toggle)) input.Tap(name);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressAt(Raylib.GetMousePosition());
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0f || delta.Y != 0f) input.MovePointer(Raylib.GetMousePosition());
        foreach (var name in MenuBindings.Pressed(menuPresses)) input.Tap(name);
    }

    float KeyAxis(string axis) => axis is KeyBindings.Horizontal or KeyBindings.Vertical ? Keys.Axis(axis, KeyDown, 0f) : 0f;

    bool IsButtonDown(string name, bool pad)
    {
        if (Keys.AnyDown(name, KeyDown)) return true;
        if (!pad) return false;
        foreach (var (padButton, button) in KeyBindings.PadButtons)
            if (button == name && Raylib.IsGamepadButtonDown(Pad, padButton)) return true;
        return false;
    }
}
