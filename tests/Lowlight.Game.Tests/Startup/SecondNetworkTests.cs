/*
 * Follows the second advertising network from its start component to a card on view and the reload
 * after it. Started builds a one-scene game with a load latency and a card time of 1 s each, which
 * is why the tests wait 1.05 s and 1.1 s. Results are read from the network's recorded Calls, Card
 * and HasAd. The last two tests cover the rewards service, directly and through the run's
 * Partners.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

public class SecondNetworkTests
{
    const string Key = "0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d";

    static AdsGame Started(string key) => new(AdsGame.AlwaysFills with { SecondNetworkPublisherKey = key, LoadLatencySeconds = 1f, CardSeconds = 1f },
        scenes: new DelegateSceneSource().Add("start", scene => scene.CreateObject("second_network").AddComponent<SecondAdNetworkStart>()));

    [Fact]
    public void At_start_it_is_given_the_keys_in_order_then_caches_and_a_show_brings_up_a_card_and_caches_the_next()
    {
        var game = Started(Key);
        game.Step();
        var network = game.Host.Ads.SecondNetwork;

        Assert.Equal(new[] { "setAndroidPublisherKey", "setIosPublisherKey", "cacheAds" }, network.Calls);
        Assert.Equal(Key, network.AndroidPublisherKey);
        Assert.Equal(SecondAdNetworkStart.IosPublisherKeyPlaceholder, network.IosPublisherKey);
        network.ShowAd(); // nothing cached yet: nothing happens
        Assert.Null(network.Card);

        game.Advance(1.05);
        network.ShowAd();
        Assert.NotNull(network.Card);
        game.Advance(1.1);
        game.CloseCards();
        Assert.Null(network.Card);
        // 1.1 s have passed since the show, more than the 1 s latency, so the next load cannot
        // have begun at the show; it is ready 1.05 s after the close, without a call from the
        // test.
        Assert.False(network.HasAd);
        game.Advance(1.05);
        Assert.True(network.HasAd);
    }

    /// <summary>
    /// The second key is one character short in its last group, and the third has the right length
    /// but ends in a letter that is no hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5")]
    [InlineData("0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5z")]
    public void A_malformed_publisher_key_is_warned_about_once_and_the_network_shows_nothing(string key)
    {
        var game = Started(key);
        // Well past the 1 s latency, so a missing card is not just an advertisement still loading.
        game.Advance(5);
        game.Host.Ads.SecondNetwork.ShowAd();

        Assert.Null(game.Host.Ads.SecondNetwork.Card);
        Assert.Single(game.Log.Lines, l => l.Contains("publisher key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rewards_service_counts_the_missions_it_is_told_of()
    {
        var game = Started(Key);
        var events = game.During(game.Host.Ads.Rewards.MissionCompleted);
        Assert.Equal(1, game.Host.Ads.Rewards.MissionsCompleted);
        Assert.Equal(new[] { "rewardsMissionCompleted" }, events);
    }

    [Fact]
    public void The_pause_button_s_and_the_lift_s_partner_calls_reach_the_run_s_second_network_and_rewards_service()
    {
        var game = Started(Key);
        // The advertisement has to be loaded first, or the show request below would bring up no
        // card.
        game.Advance(1.05);

        GameRun.Of(game.Host).Partners.NotifyMissionCompleted();
        GameRun.Of(game.Host).Partners.ShowSecondNetworkAd();

        Assert.Equal(1, game.Host.Ads.Rewards.MissionsCompleted);
        Assert.Equal("showAd", game.Host.Ads.SecondNetwork.Calls[^1]);
        Assert.NotNull(game.Host.Ads.SecondNetwork.Card);
    }
}
