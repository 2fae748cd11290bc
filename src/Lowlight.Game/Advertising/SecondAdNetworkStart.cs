using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>Starts the second advertising network: its publisher keys, then a first cache of advertisements.</summary>
public sealed class SecondAdNetworkStart : Component
{
    /// <summary>The game is not built for iOS; the network is given this fixed text where an iOS key would go.</summary>
    public const string IosPublisherKeyPlaceholder = "ios-publisher-key-not-used";

    protected override void OnStart()
    {
        var network = Scene.Host.Ads.SecondNetwork;
        network.SetAndroidPublisherKey(Scene.Host.Ads.Settings.SecondNetworkPublisherKey);
        network.SetIosPublisherKey(IosPublisherKeyPlaceholder);
        network.CacheAds();
    }
}
