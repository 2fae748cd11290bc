using Lowlight.Engine.Ads;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

/// <summary>At most one full-screen card on view across every network: a request while one is up is dropped.</summary>
public class OneCardTests
{
    const string Key = "0a1b2c3d-4e5f-6a7b-8c9d-0e1f2a3b4c5d";

    /// <summary>The facade, the toast and the second network started; every network fills at once; cards can be closed after 1 s.</summary>
    static AdsGame Started()
    {
        var game = new AdsGame(AdsGame.AlwaysFills with { SecondNetworkPublisherKey = Key, CardSeconds = 1f, VideoSeconds = 1f },
            scenes: new DelegateSceneSource().Add("ads", scene =>
            {
                AdsGame.FacadeScene(scene);
                scene.CreateObject("second_network").AddComponent<SecondAdNetworkStart>();
            }));
        game.Step(3);
        return game;
    }

    static void SecondNetwork(AdsGame game) => GameRun.Of(game.Host).Partners.ShowSecondNetworkAd();

    static void Interstitial(AdsGame game)
    {
        game.NextDraw(0); // the draw lets it through: only the card on view may stop it
        AdsController.s_ShowInterstitial(game.Host, 0.1f, null);
    }

    static void Video(AdsGame game) => AdsController.s_ShowRewardVideo(game.Host, _ => { });

    static void OtherNetworkDirectly(AdsGame game) => game.Host.Ads.Network("simnet_b").Show(AdKind.Interstitial);

    public static TheoryData<string, string> Orders => new()
    {
        { "second network, then an interstitial (a pause)", "interstitialRefused showing" },
        { "interstitial, then the second network", "" },
        { "interstitial, then the other network's own show", "" },
        { "rewarded video, then the second network", "" },
        { "second network, then a rewarded video", "videoRefused showing" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Whichever_networks_ask_one_card_is_on_view_and_the_later_request_is_dropped(string order, string refusal)
    {
        var game = Started();
        Action<AdsGame>[] asks = order switch
        {
            "second network, then an interstitial (a pause)" => [SecondNetwork, Interstitial],
            "interstitial, then the second network" => [Interstitial, SecondNetwork],
            "interstitial, then the other network's own show" => [Interstitial, OtherNetworkDirectly],
            "rewarded video, then the second network" => [Video, SecondNetwork],
            _ => [SecondNetwork, Video],
        };

        var asked = new List<string>(); // what the requests themselves said, between frames
        foreach (var ask in asks)
        {
            asked.AddRange(game.During(() => ask(game)));
            for (var i = 0; i < 20; i++)
            {
                game.Step();
                Assert.True(game.Cards().Count <= 1, $"two cards on view after '{order}'");
            }
        }
        var first = Assert.Single(game.Cards());
        if (refusal != "") Assert.Contains(refusal, asked.Concat(game.Events));

        game.Advance(1.1);
        game.CloseCards();
        for (var i = 0; i < 60 * 3; i++)
        {
            game.Step();
            Assert.Empty(game.Cards()); // the dropped request does not come up after the first card
        }
        Assert.True(first.IsClosed);
        Assert.True(game.Host.Ads.Network("simnet_b").IsReady(AdKind.Interstitial)); // a refused show keeps its advertisement
    }

    [Fact]
    public void The_back_key_closes_a_card_whose_close_control_shows_but_not_in_the_frame_it_came_up()
    {
        var game = Started();
        game.Host.Input.Tap(AdCard.BackButton);
        SecondNetwork(game);
        game.Step();
        var card = Assert.Single(game.Cards());

        game.Host.Input.Tap(AdCard.BackButton); // counting down: the card stays
        game.Step();
        Assert.Same(card, Assert.Single(game.Cards()));

        game.Advance(1.1);
        game.Host.Input.Tap(AdCard.BackButton);
        game.Step();
        Assert.Empty(game.Cards());
        Assert.True(card.IsClosed);
    }
}
