using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;

namespace Lowlight.Content.Tests;

/// <summary>
/// The game as shipped: the build list and content folder beside the tests, a manual clock of 1/60 s frames, the
/// game's own error policy (a fault is logged and play goes on, as for a player), and preferences in memory or in a
/// file of the test's own.
/// </summary>
public sealed class ShippedGame
{
    public const double FrameSeconds = 1.0 / 60.0;

    readonly ManualRealTime clock = new();
    readonly List<string> events = new();

    public ShippedGame(string? preferencesPath = null)
    {
        Content = new ContentLibrary(ContentRoot);
        Scenes = new JsonSceneSource(Content);
        Host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = Scenes,
            Content = Content,
            Log = Log,
            PreferencesPath = preferencesPath,
            LockPreferences = preferencesPath != null,
            CatchComponentErrors = true,
        });
        GameModule.Install(Host);
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public ContentLibrary Content { get; }
    /// <summary>The manual clock the host's frames read.</summary>
    public ManualRealTime RealTime => clock;
    public JsonSceneSource Scenes { get; }
    public GameHost Host { get; }
    public MemoryLog Log { get; } = new();
    public Scene Scene => Host.Scene;
    /// <summary>The events of every frame run so far, scene loads included.</summary>
    public IReadOnlyList<string> Events => events;

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    public void Load(int buildIndex)
    {
        Host.Scenes.LoadNow(buildIndex);
        events.AddRange(Host.Events.Items);
    }

    public void Step(int frames = 1, InputScriptDriver? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            input?.Feed(Host.Clock.FrameCount + 1, Host.Input);
            clock.Advance(FrameSeconds);
            Host.Frame();
            events.AddRange(Host.Events.Items);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; whether it came to hold.</summary>
    public bool StepUntil(Func<bool> done, int limit, InputScriptDriver? input = null)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return true;
            Step(1, input);
        }
        return done();
    }

    /// <summary>The menu's level-select entries that a player sees: the active children of the unlock object.</summary>
    public List<string> ShownEntries()
    {
        var entries = Scene.Find("level_entries") ?? throw new InvalidOperationException("the menu has no 'level_entries'");
        return entries.Transform.Children.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c.SceneObject.Name).ToList();
    }
}
