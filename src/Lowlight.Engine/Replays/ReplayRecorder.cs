using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Replays;

/// <summary>
/// Records an attempt as it is played: made between two frames, when the level has just gone live, it keeps the
/// clock and input as they stand, then whatever is fed to the input between frames (not what the game feeds itself
/// during a frame, which a replay's game feeds again), each frame's real length and the window's size. Call
/// <see cref="BeforeFrame"/> just before each <see cref="GameHost.Frame"/> and <see cref="AfterFrame"/> just after.
/// </summary>
public sealed class ReplayRecorder : IInputListener
{
    readonly GameHost host;
    readonly ClockState clock;
    readonly InputState startInput;
    readonly List<double> frames = new();
    readonly List<InputCommand> input = new();
    readonly List<ScreenChange> screens = new();
    readonly List<GhostSample> ghost = new();
    ScreenSize lastSize;
    bool listening;

    public ReplayRecorder(GameHost host, int ghostEvery = 4)
    {
        this.host = host;
        GhostEvery = ghostEvery;
        clock = host.Clock.Snapshot();
        startInput = host.Input.Snapshot();
        host.Input.Listener = this;
        listening = true;
    }

    public int GhostEvery { get; }
    /// <summary>Frames recorded so far: the attempt's frame that ran last.</summary>
    public int Frames => frames.Count;
    public bool Stopped { get; private set; }

    public void BeforeFrame()
    {
        listening = false;
        if (Stopped) return;
        if (frames.Count == 0 || host.ScreenSize != lastSize) screens.Add(new ScreenChange(frames.Count + 1, lastSize = host.ScreenSize));
    }

    /// <summary>After a frame: its length, and where the player stands now (null outside play), sampled every few frames.</summary>
    public void AfterFrame(GhostSample? player)
    {
        if (Stopped) return;
        frames.Add(host.Clock.RealDeltaSeconds);
        if ((frames.Count - 1) % GhostEvery == 0)
            ghost.Add(player ?? (ghost.Count > 0 ? ghost[^1] : new GhostSample(Vector3.Zero, 0f, 0)));
        listening = true;
    }

    /// <summary>Stops listening to the input; the replay keeps what was recorded, and where the player ended.</summary>
    public void Stop(GhostSample? last = null)
    {
        if (!Stopped && last is { } end && (frames.Count - 1) % GhostEvery != 0) ghost.Add(end);
        Stopped = true;
        listening = false;
        if (ReferenceEquals(host.Input.Listener, this)) host.Input.Listener = null;
    }

    /// <summary>The attempt as recorded, ended at the last frame recorded.</summary>
    public Replay ToReplay(Replay header) => header with
    {
        Clock = clock,
        StartInput = startInput,
        FrameSeconds = frames.ToList(),
        Input = input.Where(c => c.Frame <= frames.Count).ToList(),
        Screens = screens.Where(s => s.Frame <= Math.Max(1, frames.Count)).ToList(),
        GhostEvery = GhostEvery,
        Ghost = ghost.ToList(),
    };

    int Next => frames.Count + 1;

    void IInputListener.Axis(string name, float value)
    {
        if (listening) input.Add(new AxisCommand(Next, 0, name, value));
    }

    void IInputListener.Button(string name, bool down)
    {
        if (listening) input.Add(new ButtonCommand(Next, 0, name, down ? ButtonAction.Down : ButtonAction.Up));
    }

    void IInputListener.Press(Vector2 screenPoint)
    {
        if (listening) input.Add(new ClickCommand(Next, 0, Clamp(screenPoint)));
    }

    void IInputListener.Pointer(Vector2 screenPoint)
    {
        if (listening) input.Add(new PointerCommand(Next, 0, Clamp(screenPoint)));
    }

    // A script's points lie on the screen; a pointer dragged past the window's corner presses nothing there anyway.
    static Vector2 Clamp(Vector2 p) => Vector2.Max(p, Vector2.Zero);
}
