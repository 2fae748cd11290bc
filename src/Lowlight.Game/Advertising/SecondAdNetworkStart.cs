using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>Starts the second advertising network, when advertising may be shown: its publisher keys, then a first cache of advertisements.</summary>
public sealed class SecondAdNetworkStart : Component
{
    /// <summary>The game is not built for iOS; the network is given this fixed text where an iOS key would go.</summary>
    public const string IosPublisherKeyPlaceholder = "ios-publisher-key-not-used";

    protected override void OnStart()
    {
        // Advertising off or refused by the player: this network is not started either.
        if (!AdConsent.AllowsNetworks(Scene.Host)) return;
        var network = Scene.Host.Ads.SecondNetwork;
        network.SetAndroidPublisherKey(Scene.Host.Ads.Settings.SecondNetworkPublisherKey);
        network.SetIosPublisherKey(IosPublisherKeyPlaceholder);
        network.CacheAds();
    }
}
