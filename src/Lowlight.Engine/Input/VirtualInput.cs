using System.Numerics;

namespace Lowlight.Engine.Input;

/// <summary>
/// Named axes and buttons. Devices, on-screen controls and input scripts feed it between frames; each frame starts by
/// latching what happened since the last one, so that a press and a release within one frame report both.
/// A name that nothing has fed reads as 0, not held, not pressed.
/// </summary>
public sealed class VirtualInput
{
    sealed class Button
    {
        public bool Held;          // as of the latch
        public bool Pressed;       // went down since the last latch
        public bool Released;      // went up since the last latch
        public bool LiveDown;      // fed state between latches
        public bool SawDown;
        public bool SawUp;
    }

    readonly Dictionary<string, float> axes = new();
    readonly Dictionary<string, float> liveAxes = new();
    readonly Dictionary<string, Button> buttons = new();
    readonly List<Vector2> livePresses = new();
    readonly List<Vector2> presses = new();
    readonly Dictionary<string, string> labels = new(StringComparer.Ordinal);
    Vector2? livePointer;

    // ---- questions the game asks ----

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Pressed;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Released;

    /// <summary>What the device calls the controls that feed a name ("Space", "W A S D"), for the texts that tell the player; null when it has not said.</summary>
    public string? LabelOf(string name) => labels.TryGetValue(name, out var label) ? label : null;

    /// <summary>Screen points (pixels, origin top left) pressed since the last frame.</summary>
    public IReadOnlyList<Vector2> PointerPresses => presses;

    /// <summary>Where the pointer was moved to since the last frame (pixels, origin top left); null when it has not moved.</summary>
    public Vector2? PointerMovedTo { get; private set; }

    // ---- feeding, between frames ----

    /// <summary>Holds an axis at a value from the next frame on (0 is rest).</summary>
    public void SetAxis(string name, float value) => liveAxes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetButton(string name, bool down)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new Button();
        if (down == b.LiveDown) return;
        b.LiveDown = down;
        if (down) b.SawDown = true;
        else b.SawUp = true;
    }

    /// <summary>A press and a release before the next frame: that frame reports both.</summary>
    public void Tap(string name)
    {
        SetButton(name, true);
        SetButton(name, false);
    }

    public void PressAt(Vector2 screenPoint) => livePresses.Add(screenPoint);

    /// <summary>The pointer (a mouse) moved to a screen point; the next frame reports where it ended up.</summary>
    public void MovePointer(Vector2 screenPoint) => livePointer = screenPoint;

    /// <summary>Names the controls that feed <paramref name="name"/>, as the player should be told of them.</summary>
    public void SetLabel(string name, string label) => labels[name] = label;

    /// <summary>Forgets every held axis and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var key in liveAxes.Keys) liveAxes[key] = 0f;
        foreach (var pair in buttons) SetButton(pair.Key, false);
    }

    internal void BeginFrame()
    {
        foreach (var (name, value) in liveAxes) axes[name] = value;
        foreach (var b in buttons.Values)
        {
            b.Pressed = b.SawDown;
            b.Released = b.SawUp;
            b.Held = b.LiveDown;
            b.SawDown = b.SawUp = false;
        }
        presses.Clear();
        presses.AddRange(livePresses);
        livePresses.Clear();
        PointerMovedTo = livePointer;
        livePointer = null;
    }
}
