using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Replays;

/// <summary>
/// Plays a replay in a host of its own, made on a manual clock with the replay's seed: <see cref="BeforeLoad"/> puts
/// the clock where the attempt's was before the level is loaded, <see cref="Start"/> the input after it, and each
/// <see cref="Step"/> feeds one frame's input and real length and runs the frame, as the attempt ran it.
/// </summary>
public sealed class ReplayPlayback
{
    readonly GameHost host;
    readonly ManualRealTime time;
    readonly InputScriptDriver driver;
    int screen;

    ReplayPlayback(Replay replay, GameHost host, ManualRealTime time)
    {
        Replay = replay;
        this.host = host;
        this.time = time;
        driver = new InputScriptDriver(InputScript.Of("replay", replay.Input));
    }

    public Replay Replay { get; }
    public GameHost Host => host;
    /// <summary>The frames played so far: the attempt's frame that ran last.</summary>
    public int Frame { get; private set; }
    public bool Finished => Frame >= Replay.Frames;

    /// <summary>Call on the fresh host before its first scene loads: the clock and the window's size of the attempt's start.</summary>
    public static void BeforeLoad(Replay replay, GameHost host, ManualRealTime time)
    {
        if (time.Seconds > replay.Clock.SourceSeconds) throw new ArgumentException("the clock has run past the attempt's start", nameof(time));
        time.Advance(replay.Clock.SourceSeconds - time.Seconds);
        host.Clock.Restore(replay.Clock);
        host.ScreenSize = replay.Screens[0].Size;
    }

    /// <summary>Call once the level has loaded in <paramref name="host"/>, which <see cref="BeforeLoad"/> prepared.</summary>
    public static ReplayPlayback Start(Replay replay, GameHost host, ManualRealTime time)
    {
        host.Input.Restore(replay.StartInput);
        return new ReplayPlayback(replay, host, time);
    }

    /// <summary>Real seconds the next frame lasted in the attempt; 0 once it is over.</summary>
    public double NextFrameSeconds => Finished ? 0 : Replay.FrameSeconds[Frame];

    public void Step()
    {
        if (Finished) return;
        var next = Frame + 1;
        while (screen < Replay.Screens.Count && Replay.Screens[screen].Frame <= next) host.ScreenSize = Replay.Screens[screen++].Size;
        driver.Feed(next, host.Input);
        time.Advance(Replay.FrameSeconds[Frame]);
        host.Frame();
        Frame = next;
    }
}
