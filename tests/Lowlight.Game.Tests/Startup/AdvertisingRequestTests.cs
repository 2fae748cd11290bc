/*
 * Covers what the static advertising requests do with no facade in the run, with a live one, and
 * with one that has stopped being live. Bare gives a host without a facade, and creating a
 * RecordingFacade on that host plugs it into the run, so the tests can see which calls reach it.
 * One test uses AdsGame instead, to follow a rewarded video through the mediation and a simulated
 * network to its card and back to the action.
 */
using Lowlight.Engine.Platform;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

public class AdvertisingRequestTests
{
    /// <summary>A game whose run has no facade.</summary>
    static GameHost Bare()
    {
        var host = new GameHost();
        GameModule.Install(host);
        return host;
    }

    [Fact]
    public void Without_a_facade_an_interstitial_request_runs_its_closed_action_inside_the_call_once()
    {
        var host = Bare();
        var runs = 0;

        AdsController.s_ShowInterstitial(host, 0.1f, () => runs++);

        Assert.Equal(1, runs);
        AdsController.s_ShowInterstitial(host, 1f, null); // nothing to run, nothing happens
    }

    [Fact]
    public void Without_a_facade_every_other_request_answers_at_once_with_nothing()
    {
        var host = Bare();
        var rewarded = false;

        AdsController.AdsBannerShow(host, true, BannerPosition.TopCenter);
        AdsController.AdsBannerShow(host, false, BannerPosition.TopCenter);
        // The action ignores its argument, so being told false would be noticed as well as being
        // told true.
        AdsController.s_ShowRewardVideo(host, _ => rewarded = true);
        AdsController.s_ShowInterstitialOrVideo(host, 0.5f);

        Assert.False(AdsController.s_IsInterstitialAvailable(host));
        Assert.False(AdsController.s_IsVideoReady(host));
        Assert.False(rewarded);
    }

    [Fact]
    public void With_a_live_facade_the_closed_action_is_handed_over_and_never_runs_inside_the_call()
    {
        var host = Bare();
        var facade = new RecordingFacade(host);
        var runs = 0;
        // Keeping the action in a variable lets the test check that the facade got this same
        // delegate, not a wrapper around it.
        Action closed = () => runs++;

        AdsController.s_ShowInterstitial(host, 0f, closed);

        Assert.Equal(0, runs);
        Assert.Equal((0f, closed), Assert.Single(facade.Interstitials));
    }

    [Theory]
    [InlineData(true, "banner TopCenter")]
    [InlineData(false, "hideBanner")]
    public void AdsBannerShow_forwards_to_the_banner_requests(bool show, string call)
    {
        var host = Bare();
        var facade = new RecordingFacade(host);
        AdsController.AdsBannerShow(host, show, BannerPosition.TopCenter);
        Assert.Equal(call, Assert.Single(facade.Calls));
    }

    [Fact]
    public void Over_networks_with_a_video_ready_the_answers_and_the_rewarded_video_come_from_the_real_facade()
    {
        // With a single network, the shown event and the card title can come from no other.
        var game = new AdsGame(AdsGame.AlwaysFills with { VideoSeconds = 1f, Networks = ["simnet_a"] });
        game.Step(3);
        var told = new List<bool>();

        Assert.True(AdsController.s_IsInterstitialAvailable(game.Host));
        Assert.True(AdsController.s_IsVideoReady(game.Host));
        var events = game.During(() => AdsController.s_ShowRewardVideo(game.Host, told.Add));
        Assert.Equal(new[] { "videoShown simnet_a" }, events);
        Assert.Equal("simnet_a: rewarded video", Assert.Single(game.Cards()).Title);
        // 1.1 seconds outlasts the 1 second video, so the close counts as watched and the action
        // hears true.
        game.Advance(1.1);
        game.CloseCards();
        game.Step(2);

        Assert.Equal(new[] { true }, told);
        Assert.Contains("videoClosed simnet_a watched", game.Events);
        Assert.False(AdsController.s_IsVideoReady(game.Host)); // the next one is loaded 5 s after the close
    }

    [Fact]
    public void A_facade_that_is_no_longer_live_counts_as_none()
    {
        var host = Bare();
        // An interstitial is marked as loaded, so the false answer below comes from the facade not
        // being live.
        var facade = new RecordingFacade(host) { IsLive = false, InterstitialLoaded = true };
        var runs = 0;

        AdsController.s_ShowInterstitial(host, 0.1f, () => runs++);

        Assert.Equal(1, runs);
        Assert.Empty(facade.Calls);
        Assert.False(AdsController.s_IsInterstitialAvailable(host));
    }
}
