/*
 * Wraps a GameHost so that a test controls its time and its only scene. The constructor registers
 * the build callback, installs the test types and loads scene 0, so the scene is ready when it
 * returns. From then on time moves only through Step, which advances the clock before each frame.
 */
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests;

/// <summary>A headless game on a manual clock: build a scene by code, then step frames.</summary>
public sealed class TestGame
{
    public const double FrameSeconds = 1.0 / 60.0;

    readonly ManualRealTime clock = new();

    public TestGame(Action<Scene> build, string? prefsPath = null, MemoryLog? log = null, bool catchComponentErrors = false)
    {
        Log = log ?? new MemoryLog();
        var source = new DelegateSceneSource().Add("test", build);
        Host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = source,
            Log = Log,
            PreferencesPath = prefsPath,
            CatchComponentErrors = catchComponentErrors,
        });
        TestTypes.Install(Host);
        Host.Scenes.LoadNow(0);
    }

    public GameHost Host { get; }
    public MemoryLog Log { get; }
    public Scene Scene => Host.Scene;
    public VirtualInput Input => Host.Input;

    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Host.Frame();
        }
    }

    public void AdvanceSeconds(double seconds)
    {
        // Rounds to whole frames: 0.25 s runs 15, and a time below half a frame runs none.
        var frames = (int)Math.Round(seconds / FrameSeconds);
        Step(frames);
    }
}
