/*
 * Checks the simulated advertisement network: how loads are answered, when a card may open, close
 * or give a reward, where banners stand, and what becomes of unusable settings. Start has to be
 * called first, since it builds the host, loads the scene and gathers the network's reports in
 * events. Step then moves the manual clock, runs a frame and updates the network, so latencies and
 * countdowns pass only as far as a test steps them. PressAt puts a press into the input and steps
 * once to have it handled.
 */
using System.Numerics;
using Lowlight.Engine.Ads;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Ads;

public class SimulatedAdNetworkTests
{
    const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Notes each move to the background (true) and back (false), in order.
    /// </summary>
    sealed class PauseRecorder : Component
    {
        public List<bool> Calls { get; } = new();
        protected internal override void OnAppPause(bool paused) => Calls.Add(paused);
    }

    sealed class PressRecorder : Component
    {
        public int Presses { get; private set; }
        protected internal override void OnPress() => Presses++;
    }

    readonly ManualRealTime clock = new();
    readonly List<AdEvent> events = new();
    readonly MemoryLog log = new();
    /// <summary>
    /// Both are null until Start has run.
    /// </summary>
    GameHost host = null!;
    SimulatedAdNetwork network = null!;

    /// <summary>
    /// The scene is built by the given action during LoadNow, so components that the action stores
    /// in a test's locals are there when Start returns. A fixed seed makes the fills repeat from
    /// run to run.
    /// </summary>
    void Start(AdSettings settings, int seed = 1, Action<Scene>? build = null)
    {
        host = new GameHost(new HostOptions
        {
            RealTime = clock, Log = log, Seed = seed, Ads = settings, CatchComponentErrors = false,
            Scenes = new DelegateSceneSource().Add("ads", build ?? (_ => { })),
        });
        host.Scenes.LoadNow(0);
        network = host.Ads.Network("sim");
        network.Report = events.Add;
    }

    void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The order counts: the frame and then the network both have to see the time that has
            // just been added. Only the "sim" network is updated here; a test with another one
            // must update it itself.
            clock.Advance(Frame);
            host.Frame();
            network.Update();
        }
    }

    void PressAt(PixelRect r)
    {
        // The press goes to the middle of the rectangle and is handled by the frame that follows,
        // so each press also costs one frame of time.
        host.Input.PressAt(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Step();
    }

    /// <summary>
    /// The last row has a fill rate of 1 and still fails, because advertising is off.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, AdEventType.Loaded)]
    [InlineData(true, 0f, AdEventType.LoadFailed)]
    [InlineData(false, 1f, AdEventType.LoadFailed)]
    public void A_load_is_answered_after_the_latency_by_the_fill_rate_and_never_fills_with_advertising_off(bool enabled, float fill, AdEventType answer)
    {
        Start(new AdSettings { Enabled = enabled, FillRate = fill, LoadLatencySeconds = 0.5f });

        network.Load(AdKind.Interstitial);
        // 29 frames are 0.483 seconds, just short of the 0.5 latency, and 31 are 0.517. Frame 30
        // is passed over because rounding in the summed time could decide it either way.
        Step(29);
        Assert.Empty(events);
        Step(2);

        Assert.Equal(new[] { new AdEvent(AdKind.Interstitial, answer) }, events);
        Assert.Equal(answer == AdEventType.Loaded, network.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void About_the_fill_rate_s_share_of_loads_fill_for_a_fixed_seed()
    {
        Start(new AdSettings { FillRate = 0.3f, LoadLatencySeconds = 0f }, seed: 11);
        // With no latency one Update answers each load, so the clock need not move. A rate of 0.3
        // over 1000 loads should give about 300, and the range allows 60 either way.
        for (var i = 0; i < 1000; i++)
        {
            network.Load(AdKind.RewardedVideo);
            network.Update();
        }
        Assert.InRange(events.Count(e => e.Type == AdEventType.Loaded), 240, 360);
    }

    [Fact]
    public void An_interstitial_card_counts_down_then_closes_by_its_close_control_with_the_app_in_the_background_meanwhile()
    {
        PauseRecorder pauses = null!;
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f, CardSeconds = 3f },
            build: scene => pauses = scene.CreateObject("listener").AddComponent<PauseRecorder>());
        network.Load(AdKind.Interstitial);
        Step();
        // The Loaded report is cleared away so that the next comparison sees only what Show
        // reports.
        events.Clear();

        network.Show(AdKind.Interstitial);
        var card = network.Card!;
        // Opened and the move to the background both come from within Show, before any step.
        Assert.Equal(new[] { new AdEvent(AdKind.Interstitial, AdEventType.Opened) }, events);
        Assert.Equal(new[] { true }, pauses.Calls);
        Assert.False(card.CanClose);
        Assert.Equal("3", card.Countdown);
        // 70 frames are 1.17 seconds, which leaves 1.83 of the 3; the countdown rounds up and
        // shows 2.
        Step(70);
        Assert.Equal("2", card.Countdown);
        PressAt(card.CloseRect); // there is no close control yet: the press falls on the card and does nothing
        Assert.False(card.IsClosed);

        // With the frame spent on the press this makes 191 frames, or 3.18 seconds, so the
        // countdown is over.
        Step(120);
        Assert.True(card.CanClose);
        PressAt(card.CloseRect);

        Assert.True(card.IsClosed);
        Assert.True(card.SceneObject.IsDestroyed);
        Assert.Null(network.Card);
        Assert.Equal(AdEventType.Closed, events[^1].Type);
        Assert.Equal(new[] { true, false }, pauses.Calls);
        // Showing the advertisement has used it up, so another must be loaded before the next
        // show.
        Assert.False(network.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void While_one_network_s_card_is_up_no_other_network_puts_one_over_it_and_a_refused_show_keeps_its_advertisement()
    {
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f, CardSeconds = 0f });
        var other = host.Ads.Network("other");
        var otherEvents = new List<AdEvent>();
        other.Report = otherEvents.Add;
        // The second network has its own calls: it needs a key and then CacheAds before it has
        // anything to show.
        var second = host.Ads.SecondNetwork;
        second.SetAndroidPublisherKey("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d");
        second.CacheAds();
        network.Load(AdKind.Interstitial);
        other.Load(AdKind.RewardedVideo);
        Step();
        // Step does not update this network, and its load is answered only by its own Update.
        other.Update();

        // The first to show gets the screen; the two after it are refused.
        network.Show(AdKind.Interstitial);
        other.Show(AdKind.RewardedVideo);
        second.ShowAd();

        Assert.True(host.Ads.CardOnView);
        Assert.NotNull(network.Card);
        Assert.Null(other.Card);
        Assert.Null(second.Card);
        Assert.Equal(new AdEvent(AdKind.RewardedVideo, AdEventType.ShowFailed), otherEvents[^1]);
        // A refused show must not use up the advertisement, so both networks still have theirs.
        Assert.True(other.IsReady(AdKind.RewardedVideo));
        Assert.True(second.HasAd);

        network.Card!.Close();
        Assert.False(host.Ads.CardOnView);
        second.ShowAd(); // with the screen free, the next one may come up
        Assert.NotNull(second.Card);
        Assert.True(host.Ads.CardOnView);
    }

    [Fact]
    public void A_show_with_nothing_loaded_fails_and_puts_nothing_on_screen()
    {
        Start(new AdSettings());
        network.Show(AdKind.Interstitial);
        Assert.Equal(new[] { new AdEvent(AdKind.Interstitial, AdEventType.ShowFailed) }, events);
        Assert.Null(network.Card);
    }

    /// <summary>
    /// 1.0 second stops halfway through the 2-second video, and 2.1 seconds runs past its end.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.1, true)]
    public void A_rewarded_video_may_be_skipped_and_rewards_only_when_watched_to_the_end(double watchedSeconds, bool rewarded)
    {
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f, VideoSeconds = 2f });
        network.Load(AdKind.RewardedVideo);
        Step();
        network.Show(AdKind.RewardedVideo);
        var card = network.Card!;
        // Unlike an interstitial with a countdown, a video can be closed from the start; closing
        // early costs the reward.
        Assert.True(card.CanClose);

        // The division can land just below a whole number, which the cast alone would cut down by
        // a frame; 2.1 seconds should be 126 frames.
        Step((int)Math.Round(watchedSeconds / Frame));
        PressAt(card.CloseRect);

        Assert.Equal(rewarded, events.Contains(new AdEvent(AdKind.RewardedVideo, AdEventType.Rewarded)));
        // Closed is the last report in both cases, so a reward is reported before the close.
        Assert.Equal(AdEventType.Closed, events[^1].Type);
    }

    [Fact]
    public void A_card_taken_away_by_anything_else_still_reports_its_close_once()
    {
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f });
        network.Load(AdKind.Interstitial);
        Step();
        network.Show(AdKind.Interstitial);
        var card = network.Card!;

        // The card's object is destroyed from outside, then Close is called as well; the two
        // together must give one Closed report.
        host.Scene.Destroy(card.SceneObject);
        Step();
        card.Close();

        Assert.Single(events, e => e.Type == AdEventType.Closed);
    }

    [Fact]
    public void A_card_lies_over_the_screen_targets_made_before_it_and_takes_their_presses()
    {
        PressRecorder under = null!;
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f, CardSeconds = 0f }, build: scene =>
        {
            // The target fills the screen and is made before the card, so it would get the presses
            // if the card let them through.
            under = scene.CreateObject("under").AddComponent<PressRecorder>();
            under.SceneObject.AddComponent<ScreenPressTarget>().Rect = new PixelRect(0, 0, 1280, 720);
        });
        network.Load(AdKind.Interstitial);
        Step();
        network.Show(AdKind.Interstitial);
        var card = network.Card!;

        PressAt(new PixelRect(600, 300, 10, 10)); // on the card, away from its close control
        Assert.False(card.IsClosed);
        PressAt(card.CloseRect);

        Assert.True(card.IsClosed);
        Assert.Equal(0, under.Presses);
        // With the card gone, the same point reaches the target. This shows that the target did
        // work and that the zero above was the card's doing.
        PressAt(new PixelRect(600, 300, 10, 10));
        Assert.Equal(1, under.Presses);
    }

    [Fact]
    public void A_card_survives_a_scene_load_and_still_closes()
    {
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0f, CardSeconds = 0f });
        network.Load(AdKind.Interstitial);
        Step();
        network.Show(AdKind.Interstitial);
        var card = network.Card!;

        host.Scenes.LoadScene(0);
        // The step gives the scene load a frame to happen; the card must outlive the old scene's
        // objects and still take presses.
        Step();
        Assert.False(card.SceneObject.IsDestroyed);
        PressAt(card.CloseRect);

        Assert.True(card.IsClosed);
        Assert.Single(events, e => e.Type == AdEventType.Closed);
    }

    [Fact]
    public void A_banner_is_shown_once_it_has_loaded_and_hiding_takes_it_away()
    {
        Start(new AdSettings { FillRate = 1f, LoadLatencySeconds = 0.2f });
        // No Load is called: asking for the banner loads it, and it appears once the load is
        // answered.
        network.ShowBanner(AdPosition.TopCenter);
        Assert.Null(network.Banner);
        // 0.2 seconds are 12 frames, and the thirteenth leaves room for rounding.
        Step(13);

        Assert.Equal(AdPosition.TopCenter, network.Banner!.Position);
        Assert.Equal(new AdEvent(AdKind.Banner, AdEventType.Loaded), events[^1]);
        // The object is kept here because network.Banner is null after hiding.
        var banner = network.Banner.SceneObject;
        network.HideBanner();
        Step();
        Assert.True(banner.IsDestroyed);
        Assert.Null(network.Banner);
    }

    /// <summary>
    /// Top and Bottom span the screen and the others are 728 wide. On a 1280x720 screen the right
    /// edge gives x = 1280 - 728 = 552, the centre (1280 - 728) / 2 = 276, and the bottom y = 720 -
    /// 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 0, 0, 1280, 50)]
    [InlineData(AdPosition.Bottom, 0, 670, 1280, 50)]
    [InlineData(AdPosition.BottomLeft, 0, 670, 728, 50)]
    [InlineData(AdPosition.BottomRight, 552, 670, 728, 50)]
    [InlineData(AdPosition.TopLeft, 0, 0, 728, 50)]
    [InlineData(AdPosition.TopRight, 552, 0, 728, 50)]
    [InlineData(AdPosition.TopCenter, 276, 0, 728, 50)]
    [InlineData(AdPosition.BottomCenter, 276, 670, 728, 50)]
    public void A_smart_banner_stands_at_each_of_the_eight_positions(AdPosition position, float x, float y, float width, float height) =>
        Assert.Equal(new PixelRect(x, y, width, height), AdBannerView.RectAt(position, new ScreenSize(1280, 720)));

    [Fact]
    public void Unusable_settings_are_named_in_the_log_and_replaced_by_the_defaults()
    {
        // Two values are unusable and one is good, to show that each setting is replaced on its
        // own and the good one stays.
        Start(new AdSettings { FillRate = 1.5f, LoadLatencySeconds = float.NaN, CardSeconds = 2f });
        Assert.Contains("error: advertising settings: fill rate 1.5: expected 0 to 1; using the default", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("error: advertising settings: load latency NaN", StringComparison.Ordinal));
        // The defaults are read from new settings, so this test holds when a default changes.
        Assert.Equal((new AdSettings().FillRate, new AdSettings().LoadLatencySeconds, 2f),
            (host.Ads.Settings.FillRate, host.Ads.Settings.LoadLatencySeconds, host.Ads.Settings.CardSeconds));
    }

    /// <summary>
    /// Upper and lower case both pass, but the hyphens are required and a trailing space is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d", true)]
    [InlineData("0A1B2C3D-4E5F-6A7B-8C9D-0E1F2A3B4C5D", true)]
    [InlineData("0a1b2c3d4e5f6a7b8c9d0e1f2a3b4c5d", false)]
    [InlineData("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d ", false)]
    [InlineData("", false)]
    public void A_publisher_key_is_eight_four_four_four_and_twelve_hex_digits(string key, bool wellFormed) =>
        Assert.Equal(wellFormed, SecondAdNetwork.IsWellFormedKey(key));
}
