namespace Lowlight.Game.Advertising;

/// <summary>
/// What the advertising requests of a game hand over to while its run has a live facade: the instance counterparts of
/// <see cref="AdsController"/>'s requests. The facade queues, gates and shows; the requests only forward.
/// </summary>
public interface IAdsFacade
{
    /// <summary>False once the facade's object is gone; the requests then answer as if there were none.</summary>
    bool IsLive { get; }
    /// <summary>Queues an interstitial due <paramref name="delay"/> real seconds later; the action runs later, once.</summary>
    void _ShowInterstitial(float delay, Action? InterstitialClosed);
    void _ShowBannerView(BannerPosition pos);
    void _HideBannerView();
    bool IsInterstitialAvailable();
    bool _IsVideoReady();
    void _ShowRewardVideo(Action<bool> onReward);
    void ShowInterstitialOrVideo(Action<bool> onVideoClosed, float delay);
}
