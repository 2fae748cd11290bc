/*
 * Forces the random draw behind each advertising gate and checks the outcome on both sides of its
 * threshold. Tests that start from Loaded() have ads ready, set the draw with NextDraw, make the
 * request, and step further frames where the result comes later. The draw has to be set before the
 * request that uses it. Where During wraps the request, it returns the events raised inside that
 * call. The last test starts from a fresh game instead and compares the toast's movement with the
 * game's own clock.
 */
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

/// <summary>The facade's and the mediation's gates at their edges, each draw driven to the value under test.</summary>
public class GateEdgeTests
{
    static AdsGame Loaded()
    {
        var game = new AdsGame();
        game.Step(3); // the first loads have answered and the adapters have seen the answers
        return game;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(75, true)]
    [InlineData(76, false)]
    [InlineData(99, false)]
    public void An_interstitial_is_shown_when_its_draw_is_at_most_75(int draw, bool shown)
    {
        var game = Loaded();
        var runs = 0;

        game.NextDraw(draw);
        var events = game.During(() => game.Mediation.ShowInterstitial(() => runs++));

        Assert.Equal(shown, events.Contains("interstitialShown simnet_a"));
        Assert.Equal(!shown, events.Contains("interstitialRefused draw"));
        Assert.Equal(shown ? 0 : 1, runs); // a refused request ends at once, a shown one after its close
    }

    /// <summary>
    /// The limit itself is refused here: 14 shows the banner and 15 does not, whereas the
    /// interstitial gate lets its limit of 75 through.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(99, false)]
    public void A_banner_is_shown_when_its_draw_is_below_15(int draw, bool shown)
    {
        var game = Loaded();

        game.NextDraw(draw);
        var events = game.During(() => AdsController.s_ShowBannerView(game.Host, BannerPosition.TopCenter));
        // A refusal is expected inside the call, so its events are captured before these frames;
        // the network's banner is looked at only after them.
        game.Step(2);

        Assert.Equal(!shown, events.Contains("bannerRefused"));
        Assert.Equal(shown, game.Adapter.Network.Banner != null);
    }

    [Theory]
    [InlineData(0, "videoRequested 0.5")]
    [InlineData(9, "videoRequested 0.5")]
    [InlineData(10, "interstitialRequested 0.5")]
    [InlineData(99, "interstitialRequested 0.5")]
    public void An_interstitial_or_video_request_picks_the_video_when_its_draw_is_below_10(int draw, string request)
    {
        var game = Loaded();
        // A ready video is a precondition, so that draws 10 and 99 prove the draw chose the
        // interstitial and not the lack of a video.
        Assert.True(game.Mediation.IsVideoReady);

        game.NextDraw(draw);
        var events = game.During(() => AdsController.s_ShowInterstitialOrVideo(game.Host, 0.5f));

        // Single also rules out that both kinds are requested. The 0.5 in the text is the argument
        // passed above.
        Assert.Equal(request, Assert.Single(events));
    }

    [Fact]
    public void When_the_interstitial_is_picked_the_or_video_action_is_told_true_once_after_the_close()
    {
        var game = Loaded();
        var told = new List<bool>();

        game.NextDraw(50); // the interstitial, and then (the next draw) it is shown
        game.Facade.ShowInterstitialOrVideo(told.Add, 0f);
        // The choice inside the call has used up the 50 (10 or more picks the interstitial), so
        // the show gate needs a draw of its own; 0 passes it.
        game.NextDraw(0);
        game.StepUntil("interstitialShown");
        Assert.Empty(told);
        game.Step();
        game.CloseCards();
        game.Step(2);

        Assert.Equal(new[] { true }, told);
    }

    [Fact]
    public void A_due_interstitial_clears_a_pending_video()
    {
        var game = Loaded();
        var told = new List<bool>();
        // Draw 0 is below 10 and picks the video; the argument 1 keeps it pending while the
        // interstitial is asked for.
        game.NextDraw(0);
        game.Facade.ShowInterstitialOrVideo(told.Add, 1f);
        Assert.Contains("videoRequested 1", game.LastEvents);

        game.NextDraw(0);
        AdsController.s_ShowInterstitial(game.Host, 0f, null);
        game.StepUntil("interstitialShown");
        game.Step();
        game.CloseCards();
        // Three seconds outlast the 1 the video was requested with, so a video that had survived
        // would have come up by now.
        game.Advance(3);

        // The history still holds the first request, so that one entry is exempt and any other
        // video event fails the test.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("video", StringComparison.Ordinal) && e != "videoRequested 1");
        Assert.Empty(told); // the replaced video's action is dropped with it
    }

    [Fact]
    public void The_toast_rises_on_a_cubic_ease_in_and_fades_evenly()
    {
        var game = new AdsGame();
        var text = GameRun.Of(game.Host).Toast!.m_Text!;
        var shownAt = game.Now;
        BubbleInfo.s_ShowText(game.Host, "hello");

        foreach (var at in new[] { 0.25, 0.5, 0.75 })
        {
            // Moves by what is left to the target time, so an overshoot in one round is not
            // carried into the next; t is then read back from the clock.
            game.Advance(shownAt + at - game.Now);
            var t = (float)(game.Now - shownAt);
            // At t = 0.5 the height is 80 × 0.125 = 10 and the alpha is 0.5; at t = 0.25 the
            // height is only 1.25.
            Assert.Equal(80f * t * t * t, text.Transform.LocalPosition.Y, 2);
            Assert.Equal(1f - t, text.Alpha, 3);
        }
    }
}
