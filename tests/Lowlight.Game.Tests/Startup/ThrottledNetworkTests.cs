namespace Lowlight.Game.Tests.Startup;

/// <summary>The throttle as a network adapter drives it, over a network that never fills.</summary>
public class ThrottledNetworkTests
{
    [Fact]
    public void A_network_that_never_fills_is_tried_every_30_s_eleven_times_in_all_and_then_no_more()
    {
        var game = new AdsGame(AdsGame.AlwaysFills with { FillRate = 0f, Networks = ["simnet_a"] });
        var attempts = new List<double>();

        for (var i = 0; i < 60 * 500; i++)
        {
            if (i > 0) game.Step(); // the first load went out as the facade started, before the first frame
            if (game.Host.Events.Items.Contains("adLoadStarted simnet_a interstitial")) attempts.Add(game.Now);
        }

        Assert.Equal(11, attempts.Count);
        for (var i = 1; i < attempts.Count; i++) Assert.InRange(attempts[i] - attempts[i - 1], 30 - 1e-3, 30 + 2 * AdsGame.FrameSeconds);
        Assert.Contains("adLoadFailed simnet_a interstitial givenUp", game.Events);
        Assert.True(game.Adapter.Interstitial.IsTooManyError());
    }
}
