using Lowlight.Engine.Ads;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

/// <summary>
/// A headless game with the game module on a manual real-time clock and chosen advertising settings: by default
/// one scene with a live facade and a toast, whose networks fill every load at once, with a card that can be closed
/// at once. Frames are 1/60 s.
/// </summary>
public sealed class AdsGame
{
    public const double FrameSeconds = 1.0 / 60.0;

    readonly ManualRealTime clock = new();
    readonly List<string> events = new();

    public static readonly AdSettings AlwaysFills = new() { LoadLatencySeconds = 0f, FillRate = 1f, CardSeconds = 0f, VideoSeconds = 0f };

    /// <param name="beforeLoad">Runs on the host before scene 0 is loaded.</param>
    /// <param name="content">The content library that <paramref name="scenes"/> reads, which the host must share.</param>
    public AdsGame(AdSettings? ads = null, int seed = 1, bool catchComponentErrors = false, ISceneSource? scenes = null,
        Action<GameHost>? beforeLoad = null, ContentLibrary? content = null)
    {
        Log = new MemoryLog();
        Device = new NullDevice();
        Host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = scenes ?? new DelegateSceneSource().Add("ads", FacadeScene).Add("other", FacadeScene),
            Log = Log,
            Device = Device,
            Seed = seed,
            Ads = ads ?? AlwaysFills,
            CatchComponentErrors = catchComponentErrors,
            Content = content,
        });
        GameModule.Install(Host);
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow(0);
    }

    /// <summary>A scene with an active facade and a toast, as the gate leaves them.</summary>
    public static void FacadeScene(Scene scene)
    {
        scene.CreateObject("ads_controller").AddComponent<AdsController>();
        var toast = scene.CreateObject("toast");
        var text = scene.CreateObject("text", toast);
        text.SetActive(false);
        toast.AddComponent<BubbleInfo>().m_Text = text.AddComponent<UiText>();
    }

    public GameHost Host { get; }
    public MemoryLog Log { get; }
    public NullDevice Device { get; }
    public Scene Scene => Host.Scene;
    public double Now => Host.Clock.RealTimeSeconds;
    public IReadOnlyList<string> Events => events;
    /// <summary>The events of the last frame stepped.</summary>
    public IReadOnlyList<string> LastEvents => Host.Events.Items;
    public AdMediation Mediation => GameRun.Of(Host).Mediation ?? throw new InvalidOperationException("no mediation in this run");
    public AdNetworkAdapter Adapter => Mediation.Adapters[0];

    public float TimeScale
    {
        get => Host.Clock.TimeScale;
        set => Host.Clock.TimeScale = value;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(FrameSeconds);
            Host.Frame();
            events.AddRange(Host.Events.Items);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds)
    {
        var until = Now + seconds - 1e-9;
        while (Now < until) Step();
    }

    /// <summary>Steps frames until an event starting with <paramref name="prefix"/> comes up; the frame's real time.</summary>
    public double StepUntil(string prefix, double maxSeconds = 120)
    {
        var until = Now + maxSeconds;
        while (Now < until)
        {
            Step();
            if (LastEvents.Any(e => e.StartsWith(prefix, StringComparison.Ordinal))) return Now;
        }
        throw new InvalidOperationException($"no '{prefix}' event within {maxSeconds} s; events: {string.Join(", ", events.TakeLast(20))}");
    }

    /// <summary>The cards on view, the second network's included.</summary>
    public List<AdCard> Cards()
    {
        var cards = new List<AdCard>();
        Scene.FindComponents(cards);
        return cards.Where(c => !c.IsClosed).ToList();
    }

    /// <summary>Presses the close control of every card that has one showing, as a player would, and steps a frame.</summary>
    public void CloseCards()
    {
        PressCloseControls();
        Step();
    }

    /// <summary>Queues a press on the close control of every card that has one showing, for the next frame.</summary>
    public void PressCloseControls()
    {
        foreach (var card in Cards().Where(c => c.CanClose))
        {
            var r = card.CloseRect;
            Host.Input.PressAt(new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        }
    }

    /// <summary>The events that <paramref name="call"/>, made between frames, adds to the coming frame's list.</summary>
    public List<string> During(Action call)
    {
        var before = Host.Events.Items.Count;
        call();
        return Host.Events.Items.Skip(before).ToList();
    }

    /// <summary>The live facade of this game's run.</summary>
    public AdsController Facade => (AdsController)(GameRun.Of(Host).LiveFacade ?? throw new InvalidOperationException("no live facade in this run"));

    /// <summary>
    /// Makes the host's next draw of 0..99 come out as <paramref name="value"/>, by starting its random numbers from a
    /// seed whose first such draw is that value: a gate's edge is driven, not sampled.
    /// </summary>
    public void NextDraw(int value)
    {
        for (var seed = 0; ; seed++)
        {
            if (new Random(seed).Next(0, 100) != value) continue;
            Host.Random.Reseed(seed);
            return;
        }
    }

    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
