/*
 * Drives the real facade, the mediation and the simulated networks through AdsGame, frame by frame
 * on a manual clock. An interstitial test makes a request, steps until it is handed on as shown or
 * refused, then closes the card and runs a few more frames so that the action can run. A random
 * draw can refuse an interstitial or a banner, so tests repeat the request or check what holds for
 * both outcomes. Events raised inside a call are read with During, because the game's own Events
 * list is filled only after a frame.
 */
using Lowlight.Engine.Ads;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

public class FacadeTests
{
    const double Frame = AdsGame.FrameSeconds;

    /// <summary>
    /// Matches by the start of the text, because a refusal also names its reason, as in
    /// "interstitialRefused spacing".
    /// </summary>
    static bool HandedOn(string e) => e.StartsWith("interstitialShown", StringComparison.Ordinal) || e.StartsWith("interstitialRefused", StringComparison.Ordinal);

    /// <summary>Steps until the pending interstitial has been handed to the mediation; that frame's real time.</summary>
    static double StepUntilHandedOn(AdsGame game)
    {
        // Gives up after 7200 frames, 120 seconds on the manual clock, so a request that never
        // falls due fails the test rather than hanging it.
        for (var i = 0; i < 60 * 120; i++)
        {
            game.Step();
            if (game.LastEvents.Any(HandedOn)) return game.Now;
        }
        throw new InvalidOperationException("the interstitial request never fell due");
    }

    /// <summary>Requests interstitials until one is shown (the draw refuses about one in four), and closes it.</summary>
    static void ShowAndClose(AdsGame game)
    {
        // Needs a game with no close in the last 50 seconds; otherwise the spacing rule would
        // refuse the tries, which follow one another within a few frames. On return the close has
        // been recorded, so callers can read LastClosedTime.
        for (var tries = 0; tries < 50; tries++)
        {
            AdsController.s_ShowInterstitial(game.Host, 0f, null);
            StepUntilHandedOn(game);
            if (game.LastEvents.Any(e => e.StartsWith("interstitialShown", StringComparison.Ordinal)))
            {
                game.Step();
                game.CloseCards();
                game.Step(2);
                return;
            }
        }
        throw new InvalidOperationException("no interstitial was shown in 50 requests");
    }

    /// <summary>
    /// Three frames are enough for loads that answer at once, as in AlwaysFills; with a longer
    /// latency nothing would be loaded yet.
    /// </summary>
    static AdsGame Loaded(AdSettings? ads = null, int seed = 1)
    {
        var game = new AdsGame(ads, seed);
        game.Step(3); // the first loads have answered and the adapters have seen the answers
        return game;
    }

    [Fact]
    public void Two_requests_005_s_apart_give_one_interstitial_due_01_s_after_the_second_with_only_its_action()
    {
        var game = Loaded();
        var first = 0;
        var second = 0;

        AdsController.s_ShowInterstitial(game.Host, 0.1f, () => first++);
        // Three frames are 0.05 seconds, so the first request still has 0.05 seconds to wait when
        // the second arrives.
        game.Step(3);
        var secondAt = game.Now;
        AdsController.s_ShowInterstitial(game.Host, 0.1f, () => second++);
        var handedAt = StepUntilHandedOn(game);
        game.Step();
        game.CloseCards();
        game.Advance(1);

        // The lower bound shows that the second request restarted the wait: the first alone would
        // have fallen due 0.05 seconds after secondAt. The 1e-4 absorbs rounding, and the extra
        // frame is there because a due time between two frames is noticed at the later one.
        Assert.InRange(handedAt, secondAt + 0.1 - 1e-4, secondAt + 0.1 + Frame);
        Assert.Equal(1, game.Events.Count(HandedOn));
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_request_while_a_card_is_up_is_refused_and_no_second_card_is_laid_over_it()
    {
        var game = Loaded();
        var (first, second) = (0, 0);
        // The draw may refuse some tries, and a refusal runs the action too, so first can end
        // above one.
        for (var tries = 0; tries < 50 && !game.Events.Any(e => e.StartsWith("interstitialShown", StringComparison.Ordinal)); tries++)
        {
            AdsController.s_ShowInterstitial(game.Host, 0f, () => first++);
            StepUntilHandedOn(game);
        }

        AdsController.s_ShowInterstitial(game.Host, 0f, () => second++);
        StepUntilHandedOn(game);

        Assert.Contains("interstitialRefused showing", game.LastEvents);
        Assert.Single(game.Events, e => e.StartsWith("interstitialShown", StringComparison.Ordinal));
        // A refused request runs its action without waiting for the first card, which is still
        // open here.
        Assert.Equal(1, second);
        game.Step();
        game.CloseCards();
        game.Step(2);
        Assert.True(first >= 1);
    }

    /// <summary>
    /// The two middle cases lie half a second either side of the 50 second limit, far more than one
    /// frame, so frame rounding can't change the outcome.
    /// </summary>
    [Theory]
    [InlineData(10.0, true)]
    [InlineData(49.5, true)]
    [InlineData(50.5, false)]
    [InlineData(120.0, false)]
    public void A_close_at_T_refuses_every_interstitial_until_T_plus_50(double after, bool refusedForSpacing)
    {
        var game = Loaded();
        ShowAndClose(game);
        var closedAt = game.Adapter.Interstitial.LastClosedTime;
        var runs = 0;

        // ShowAndClose has already stepped past the close, so the wait is measured from the
        // recorded close time and not from now.
        game.Advance(closedAt + after - game.Now);
        AdsController.s_ShowInterstitial(game.Host, 0f, () => runs++);
        StepUntilHandedOn(game);
        game.Step();
        game.CloseCards();
        game.Step(2);

        // The draw can refuse the later requests as well, so the check is on the spacing reason
        // and not on a card being shown.
        Assert.Equal(refusedForSpacing, game.Events.Contains("interstitialRefused spacing"));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void After_a_close_the_next_interstitial_is_loaded_from_T_plus_5()
    {
        var game = Loaded();
        ShowAndClose(game);
        var closedAt = game.Adapter.Interstitial.LastClosedTime;

        var reloadAt = game.StepUntil("adLoadStarted simnet_a interstitial");

        Assert.InRange(reloadAt, closedAt + 5 - 1e-4, closedAt + 5 + Frame + 1e-4);
    }

    [Fact]
    public void Requests_fall_due_in_real_time_while_the_time_scale_is_0()
    {
        var game = Loaded();
        game.TimeScale = 0f;
        var askedAt = game.Now;
        var runs = 0;

        AdsController.s_ShowInterstitial(game.Host, 0.5f, () => runs++);
        var handedAt = StepUntilHandedOn(game);
        game.Step();
        game.CloseCards();
        game.Step(2);

        Assert.InRange(handedAt, askedAt + 0.5 - 1e-4, askedAt + 0.5 + Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void With_a_live_facade_a_request_of_delay_0_runs_its_action_after_the_call_once()
    {
        var game = Loaded();
        var runs = 0;

        AdsController.s_ShowInterstitial(game.Host, 0f, () => runs++);
        // Zero delay still means a later frame when a facade is live; without one the action would
        // have run inside the call.
        Assert.Equal(0, runs);
        StepUntilHandedOn(game);
        game.Step();
        game.CloseCards();
        game.Advance(2);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void Five_requests_spaced_a_minute_apart_each_end_once_and_cards_come_up()
    {
        var game = Loaded();
        var runs = 0;

        for (var i = 0; i < 5; i++)
        {
            AdsController.s_ShowInterstitial(game.Host, 0.1f, () => runs++);
            StepUntilHandedOn(game);
            game.Step();
            game.CloseCards();
            game.Advance(60);
        }

        Assert.Contains("adLoadSucceeded simnet_a interstitial", game.Events);
        Assert.Contains(game.Events, e => e.StartsWith("interstitialShown", StringComparison.Ordinal));
        Assert.Equal(5, runs);
    }

    [Fact]
    public void After_a_full_screen_advertisement_a_paused_game_runs_one_frame_at_time_scale_1()
    {
        var game = Loaded();
        game.TimeScale = 0f;
        for (var tries = 0; tries < 50 && !game.Cards().Any(); tries++)
        {
            AdsController.s_ShowInterstitial(game.Host, 0f, null);
            StepUntilHandedOn(game);
            game.Step();
        }

        // Closing takes one frame and leaves the time scale at 1. The next frame moves scaled time
        // by 1/60 second and puts the scale back to 0, and the ten frames after it show that it
        // stays there.
        game.CloseCards();
        Assert.Equal(1f, game.TimeScale);
        var scaled = game.Host.Clock.TimeSeconds;
        game.Step();
        Assert.Equal(Frame, game.Host.Clock.TimeSeconds - scaled, 4);
        Assert.Equal(0f, game.TimeScale);
        game.Step(10);
        Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void A_banner_comes_up_about_once_in_seven_pause_presses_and_every_resume_hides_it()
    {
        var game = Loaded(seed: 7);
        var shown = 0;
        var hidden = 0;

        for (var i = 0; i < 700; i++)
        {
            // A refusal is told inside the call, while the shown event is looked for in Events,
            // which needs the step below to be filled.
            var refused = game.During(() => AdsController.AdsBannerShow(game.Host, true, BannerPosition.TopCenter)).Contains("bannerRefused");
            game.Step(2);
            if (!refused)
            {
                shown++;
                Assert.Contains("bannerShown simnet_a", game.Events.TakeLast(4));
                Assert.NotNull(game.Adapter.Network.Banner);
            }
            // Hiding is reported even when the show was refused and no banner is up, so the count
            // reaches 700.
            if (game.During(() => AdsController.AdsBannerShow(game.Host, false, BannerPosition.TopCenter)).Contains("bannerHidden")) hidden++;
            Assert.Null(game.Adapter.Network.Banner);
        }

        // One in seven of 700 is 100; the range leaves room for chance around that.
        Assert.InRange(shown, 70, 130);
        Assert.Equal(700, hidden);
    }

    [Fact]
    public void Before_the_configuration_step_every_banner_is_refused()
    {
        var game = Loaded();
        GameRun.Of(game.Host).s_bRequireFinsihed = false;

        // One refusal would prove little, because the draw lets only about one banner in seven
        // through; fifty in a row by chance alone would be about 1 in 2000.
        for (var i = 0; i < 50; i++)
            Assert.Contains("bannerRefused", game.During(() => AdsController.s_ShowBannerView(game.Host, BannerPosition.TopCenter)));
    }

    [Fact]
    public void A_rewarded_video_asked_for_while_none_is_loaded_shows_the_toast_also_while_paused()
    {
        var game = Loaded(AdsGame.AlwaysFills with { FillRate = 0f });
        game.TimeScale = 0f;
        var told = 0;

        var events = game.During(() => AdsController.s_ShowRewardVideo(game.Host, _ => told++));
        // The toast must be up after 0.5 seconds and gone after 1.1 with the time scale at 0, so
        // it has to run on real time.
        game.Advance(0.5);
        var text = GameRun.Of(game.Host).Toast!.m_Text!;

        Assert.Contains("toastShown The video is not ready!", events);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("The video is not ready!", text.Text);
        game.Advance(0.6);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal(0, told);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("video", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loaded_rewarded_video_is_shown_at_once_and_tells_its_action_once_whether_it_was_watched()
    {
        var game = Loaded(AdsGame.AlwaysFills with { VideoSeconds = 2f, Networks = ["simnet_a"] });
        var told = new List<bool>();

        Assert.True(AdsController.s_IsVideoReady(game.Host));
        AdsController.s_ShowRewardVideo(game.Host, told.Add);
        var card = Assert.Single(game.Cards());
        Assert.True(card.CanClose); // a video may be skipped
        // This passes the 2 seconds of the video, so closing the card now counts as watched.
        game.Advance(2.1);
        game.CloseCards();
        game.Step(2);

        Assert.Equal(new[] { true }, told);
        Assert.False(AdsController.s_IsVideoReady(game.Host));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    public void The_networks_hear_the_player_s_stored_answer_and_the_game_records_none_of_its_own(int? stored, int heard)
    {
        // The answer has to be stored before scene 0 loads, because the networks are started once
        // the facade in that scene comes up.
        var game = new AdsGame(beforeLoad: host => { if (stored is int answer) host.Preferences.SetInt("UserConsent", answer); });

        // Asking HasKey first keeps an unset answer apart from a stored 0, so a default written by
        // the game would fail here.
        Assert.Equal(stored, game.Host.Preferences.HasKey("UserConsent") ? game.Host.Preferences.GetInt("UserConsent") : null);
        Assert.Equal(2, game.Mediation.Adapters.Count);
        Assert.All(game.Mediation.Adapters, a => Assert.Equal((true, heard, 0), (a.Network.IsInitialized, a.Network.UserConsent, a.Network.CcpaConsent)));
        Assert.False(game.Host.Preferences.HasKey("CcpaConsent"));
    }

    [Theory]
    [InlineData(true, 2)]  // the player said no
    [InlineData(false, null)] // advertising is off in the settings
    public void Refused_or_off_no_network_is_started_and_every_request_still_ends(bool enabled, int? stored)
    {
        // The second network gets a key and a start component, so its empty call list below comes
        // from the player's answer or the setting, not from missing setup.
        var game = new AdsGame(AdsGame.AlwaysFills with { Enabled = enabled, SecondNetworkPublisherKey = "0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d" },
            scenes: new DelegateSceneSource().Add("ads", scene =>
            {
                AdsGame.FacadeScene(scene);
                scene.CreateObject("second_network").AddComponent<SecondAdNetworkStart>();
            }),
            beforeLoad: host => { if (stored is int answer) host.Preferences.SetInt("UserConsent", answer); });
        var runs = 0;

        game.Step(3);
        AdsController.s_ShowInterstitial(game.Host, 0f, () => runs++);
        game.Step(3);
        game.Advance(5);

        Assert.Empty(game.Mediation.Adapters);
        Assert.False(game.Host.Ads.Network("simnet_a").IsInitialized);
        Assert.Empty(game.Host.Ads.SecondNetwork.Calls);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("adLoad", StringComparison.Ordinal));
        Assert.Equal(1, runs);
        Assert.Empty(game.Cards());
        Assert.Equal(stored, game.Host.Preferences.HasKey("UserConsent") ? game.Host.Preferences.GetInt("UserConsent") : null);
    }

    [Fact]
    public void Later_copies_of_the_facade_and_the_toast_take_themselves_away_and_the_first_live_on()
    {
        var game = Loaded();
        var facade = game.Scene.Find("ads_controller")!.GetComponent<AdsController>()!;
        var toast = GameRun.Of(game.Host).Toast;

        // Scene 1 is built by the same FacadeScene, so it brings a second facade and toast; after
        // two frames only the ones from scene 0 may be left.
        game.Host.Scenes.LoadScene(1);
        game.Step(2);

        var facades = new List<AdsController>();
        var toasts = new List<BubbleInfo>();
        game.Scene.FindComponents(facades);
        game.Scene.FindComponents(toasts);
        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Same(facade, Assert.Single(facades));
        Assert.Same(toast, Assert.Single(toasts));
        Assert.True(facade.IsLive);
    }

    [Fact]
    public void Without_networks_in_the_settings_the_mediation_says_so_and_every_request_ends_at_once_when_due()
    {
        var game = Loaded(AdsGame.AlwaysFills with { Networks = [] });
        var runs = 0;

        AdsController.s_ShowInterstitial(game.Host, 0.1f, () => runs++);
        StepUntilHandedOn(game);

        Assert.Contains(game.Log.Lines, l => l.StartsWith("error: advertising: the mediation has no settings", StringComparison.Ordinal));
        // With no card to wait for, the action has already run in the frame in which the request
        // was handed on.
        Assert.Equal(1, runs);
        Assert.False(AdsController.s_IsInterstitialAvailable(game.Host));
    }
}
