using Lowlight.Engine.Ads;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Platform;

/// <summary>Everything a run of the game is started with. Tests and the headless runner pass a manual clock.</summary>
public sealed class HostOptions
{
    public IRealTimeSource RealTime { get; init; } = new ManualRealTime();
    public ISceneSource? Scenes { get; init; }
    /// <summary>The content folder's assets; null finds the default folder on first use.</summary>
    public ContentLibrary? Content { get; init; }
    public ILog Log { get; init; } = new ConsoleLog();
    public IDevice Device { get; init; } = new NullDevice();
    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();
    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }
    /// <summary>Hold the preferences file's lock for the run, so a second game on it saves nothing (the executable does).</summary>
    public bool LockPreferences { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>
    /// When on, an exception thrown by a component is logged once and the game goes on; tests turn it off so a
    /// fault fails the test that caused it.
    /// </summary>
    public bool CatchComponentErrors { get; init; } = true;
    /// <summary>The simulated advertising: latency, fill rate, card length, on or off, and the build's advertising identifiers.</summary>
    public AdSettings Ads { get; init; } = new();
}

/// <summary>
/// One run of the game: the clock, input, preferences and the other app-wide services, and the current scene.
/// <see cref="Frame"/> runs one frame in the fixed order of the frame loop.
/// </summary>
public sealed class GameHost
{
    readonly HashSet<(Type, string)> reportedErrors = new();

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = Options.Log;
        Device = Options.Device;
        AudioOutput = Options.Audio;
        Random = new SeededRandom(Options.Seed);
        content = Options.Content;
        Types = content?.Types ?? new TypeCatalog();
        Preferences = new Preferences(Options.PreferencesPath, Log, Options.LockPreferences);
        Scenes = new SceneManager(this, Options.Scenes ?? new EmptySceneSource());
        Ads = new AdServices(this, Options.Ads);
        Clock.StartAt(Options.RealTime.Seconds);
    }

    ContentLibrary? content;

    public HostOptions Options { get; }
    public ContentLibrary Content => content ??= new ContentLibrary(ContentLibrary.FindDefaultRoot(), Types);

    /// <summary>
    /// Puts another library in force for the loads and spawns that follow: a level reloaded while it is edited reads
    /// its files afresh. It shares this host's catalog of classes.
    /// </summary>
    public void UseContent(ContentLibrary library)
    {
        if (!ReferenceEquals(library.Types, Types)) throw new ArgumentException("the library must share the host's type catalog", nameof(library));
        content = library;
    }

    /// <summary>
    /// The classes content may name: the engine's, and those of each module installed (a module adds its assembly).
    /// The same catalog as <see cref="Content"/>'s, so a content library shared by hosts is shared by hosts of one game.
    /// </summary>
    public TypeCatalog Types { get; }
    public FrameClock Clock { get; } = new();
    public VirtualInput Input { get; } = new();
    public Preferences Preferences { get; }
    public SeededRandom Random { get; }
    public IDevice Device { get; }
    public IAudioOutput AudioOutput { get; }
    public ILog Log { get; }
    public AppSwitches Switches { get; } = new();
    /// <summary>The advertising networks and the rewards service, simulated.</summary>
    public AdServices Ads { get; }
    /// <summary>The run-wide state of the modules installed on this host (the game's run).</summary>
    public HostModules Modules { get; } = new();
    public SceneManager Scenes { get; }
    /// <summary>What happened in the current frame, as short lowerCamelCase lines for the trace.</summary>
    public FrameEvents Events { get; } = new();
    /// <summary>What the headless trace writes about the game, beside the frame, scene, time scale and events.</summary>
    public TraceContributors Trace { get; } = new();
    public Scene Scene => Scenes.Current;
    /// <summary>What the game publishes of the level each frame for the HUD and the view cones; empty until it does.</summary>
    public PlayView View { get; } = new();
    /// <summary>The screens' keyboard and pad focus, published by the game each frame a screen takes the keys.</summary>
    public FocusView Focus { get; } = new();
    /// <summary>The view's size in pixels: screen-space layout and presses use it; the window sets it when it resizes.</summary>
    public ScreenSize ScreenSize { get; set; } = ScreenSize.Default;
    /// <summary>Set by a quit request; the window or runner ends the run after this frame.</summary>
    public bool QuitRequested { get; internal set; }
    /// <summary>Set by a request for the front end's settings screen during this frame; the window opens it after the frame.</summary>
    public bool SettingsRequested { get; private set; }
    /// <summary>Set by a request to watch the attempt just ended again, during this frame; the window starts it after the frame.</summary>
    public bool ReplayRequested { get; private set; }
    /// <summary>
    /// Set by the front end before each frame: it keeps a replay of an attempt at the level on show made earlier in
    /// this run, which a replay request plays when no attempt has just ended.
    /// </summary>
    public bool EarlierAttemptKept { get; set; }

    /// <summary>Runs one frame at the real-time source's current reading.</summary>
    public void Frame()
    {
        Events.Clear();
        SettingsRequested = false;
        ReplayRequested = false;
        var steps = Clock.BeginFrame(Options.RealTime.Seconds);
        var scene = Scenes.Current;
        // A scene that publishes nothing (a menu) leaves nothing of the last level on show.
        View.Clear();

        Input.BeginFrame();
        PressRouter.Dispatch(scene, Input);

        for (var i = 0; i < steps; i++)
        {
            Clock.InPhysicsStep = true;
            try { scene.RunPhysicsStep(); }
            finally { Clock.InPhysicsStep = false; }
        }

        scene.RunFrame();
        scene.Animation.Evaluate(Clock.DeltaTime);
        scene.Navigation.Step(Clock.DeltaTime);
        scene.RunAfterFrame();
        scene.Tweens.Step(Clock.RealDeltaTime);
        scene.Audio.Step(Clock.RealDeltaTime);
        scene.FlushDestroys();
        Preferences.FlushIfChanged();
        Scenes.ApplyPending();
    }

    /// <summary>The app went to the background or came back.</summary>
    public void SetAppPaused(bool paused) => Scenes.Current.SendAppPause(paused);

    /// <summary>Asks the front end to show its settings screen once this frame has run.</summary>
    public void RequestSettings() => SettingsRequested = true;

    /// <summary>Asks the front end to play back the attempt that just ended once this frame has run.</summary>
    public void RequestReplay() => ReplayRequested = true;

    public void Quit()
    {
        QuitRequested = true;
        Device.Quit();
    }

    internal void ReportComponentError(Component c, Exception e)
    {
        // One line per fault and place, so a fault repeated every frame does not flood the log.
        // Keyed by the place and the kind of fault, not the message, which may hold changing numbers.
        if (reportedErrors.Add((c.GetType(), e.GetType().FullName + " " + e.TargetSite?.Name)))
            Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}' failed: {e}");
    }
}
