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

    /// <summary>Told of every change fed from now on (a replay being recorded); null for none.</summary>
    public IInputListener? Listener { get; set; }

    /// <summary>Holds an axis at a value from the next frame on (0 is rest).</summary>
    public void SetAxis(string name, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (liveAxes.TryGetValue(name, out var was) && was.Equals(value)) return;
        liveAxes[name] = value;
        Listener?.Axis(name, value);
    }

    public void SetButton(string name, bool down)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new Button();
        if (down == b.LiveDown) return;
        b.LiveDown = down;
        if (down) b.SawDown = true;
        else b.SawUp = true;
        Listener?.Button(name, down);
    }

    /// <summary>A press and a release before the next frame: that frame reports both.</summary>
    public void Tap(string name)
    {
        SetButton(name, true);
        SetButton(name, false);
    }

    public void PressAt(Vector2 screenPoint)
    {
        livePresses.Add(screenPoint);
        Listener?.Press(screenPoint);
    }

    /// <summary>The pointer (a mouse) moved to a screen point; the next frame reports where it ended up.</summary>
    public void MovePointer(Vector2 screenPoint)
    {
        if (livePointer == screenPoint) return;
        livePointer = screenPoint;
        Listener?.Pointer(screenPoint);
    }

    /// <summary>Names the controls that feed <paramref name="name"/>, as the player should be told of them.</summary>
    public void SetLabel(string name, string label) => labels[name] = label;

    /// <summary>Forgets every held axis and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var key in liveAxes.Keys.ToList()) SetAxis(key, 0f);
        foreach (var pair in buttons) SetButton(pair.Key, false);
    }

    /// <summary>
    /// What the input holds between two frames: the axes and buttons as the last frame latched them and as fed since,
    /// and the presses and pointer move waiting for the next frame. A replay starts from it, so that a key held
    /// into a level reads as held, not as pressed, on the level's first frame.
    /// </summary>
    public InputState Snapshot() => new(
        axes.Keys.Union(liveAxes.Keys).Order(StringComparer.Ordinal)
            .Select(n => new AxisState(n, GetAxis(n), liveAxes.GetValueOrDefault(n))).ToList(),
        buttons.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new ButtonState(p.Key, p.Value.Held, p.Value.Pressed, p.Value.Released, p.Value.LiveDown, p.Value.SawDown, p.Value.SawUp)).ToList(),
        livePresses.ToList(), livePointer);

    /// <summary>Puts the input back to a <see cref="Snapshot"/>, telling no listener.</summary>
    public void Restore(InputState state)
    {
        axes.Clear();
        liveAxes.Clear();
        buttons.Clear();
        foreach (var a in state.Axes)
        {
            axes[a.Name] = a.Latched;
            liveAxes[a.Name] = a.Live;
        }
        foreach (var b in state.Buttons)
            buttons[b.Name] = new Button { Held = b.Held, Pressed = b.Pressed, Released = b.Released, LiveDown = b.LiveDown, SawDown = b.SawDown, SawUp = b.SawUp };
        livePresses.Clear();
        livePresses.AddRange(state.Presses);
        livePointer = state.Pointer;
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

/// <summary>Hears what is fed to a <see cref="VirtualInput"/>, change by change.</summary>
public interface IInputListener
{
    void Axis(string name, float value);
    void Button(string name, bool down);
    void Press(Vector2 screenPoint);
    void Pointer(Vector2 screenPoint);
}

public readonly record struct AxisState(string Name, float Latched, float Live);

public readonly record struct ButtonState(string Name, bool Held, bool Pressed, bool Released, bool LiveDown, bool SawDown, bool SawUp);

/// <summary>A <see cref="VirtualInput"/> between two frames (see <see cref="VirtualInput.Snapshot"/>).</summary>
public sealed record InputState(IReadOnlyList<AxisState> Axes, IReadOnlyList<ButtonState> Buttons, IReadOnlyList<Vector2> Presses, Vector2? Pointer)
{
    public static readonly InputState Empty = new([], [], [], null);
}
