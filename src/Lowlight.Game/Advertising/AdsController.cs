using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The one door through which the game asks for advertisements. Every request returns at once. While no live
/// facade exists each answers at once as if nothing were shown: an interstitial request runs its closed action
/// inside the call, so the game goes on the same with or without advertising.
/// </summary>
public sealed partial class AdsController : Component
{
    /// <summary>The single live facade, or none. Class-wide: it outlives scenes; reset for each new app run.</summary>
    static IAdsFacade? AdInstance;
    static Action<bool>? doNothing;

    /// <summary>Interstitials are shown when a draw of 0..99 is at most this.</summary>
    public const int s_showInterstitial = 75;
    /// <summary>Banners are shown when a draw of 0..99 is below this; below 2, never.</summary>
    public const int s_showAdBar = 15;
    /// <summary>An interstitial-or-video request picks the video when a draw of 0..99 is below this.</summary>
    public const int s_showVideo = 10;
    /// <summary>The mediation's configuration step has run; banners are refused until then. False at each new app run.</summary>
    public static bool s_bRequireFinsihed { get; internal set; }

    static Action<bool> DoNothing => doNothing ??= static _ => { };

    static IAdsFacade? Live => AdInstance is { IsLive: true } facade ? facade : null;

    /// <summary>Makes <paramref name="facade"/> the live facade (null: none), as tests plug one in by hand.</summary>
    internal static void SetFacade(IAdsFacade? facade) => AdInstance = facade;

    /// <summary>
    /// A new app run: the facade of an earlier run is gone, and the configuration step is still to come. A facade
    /// plugged in by hand (<see cref="SetFacade"/>) belongs to no run and stays until it is unplugged.
    /// </summary>
    internal static void ResetForNewRun()
    {
        if (AdInstance is AdsController) AdInstance = null;
        s_bRequireFinsihed = false;
    }

    /// <summary>
    /// An interstitial due <paramref name="delay"/> real seconds from now. <paramref name="InterstitialClosed"/> runs
    /// exactly once when it is over or not shown; without a facade, inside this call.
    /// </summary>
    public static void s_ShowInterstitial(float delay, Action? InterstitialClosed)
    {
        if (Live is { } facade) facade._ShowInterstitial(delay, InterstitialClosed);
        else InterstitialClosed?.Invoke();
    }

    public static void AdsBannerShow(bool bShow, BannerPosition pos)
    {
        if (bShow) s_ShowBannerView(pos);
        else s_HideBannerView();
    }

    public static void s_ShowBannerView(BannerPosition pos) => Live?._ShowBannerView(pos);

    public static void s_HideBannerView() => Live?._HideBannerView();

    public static bool s_IsInterstitialAvailable() => Live?.IsInterstitialAvailable() ?? false;

    public static bool s_IsVideoReady() => Live?._IsVideoReady() ?? false;

    public static void s_ShowRewardVideo(Action<bool> onReward) => Live?._ShowRewardVideo(onReward);

    /// <summary>A rewarded video or an interstitial due <paramref name="val"/> real seconds from now.</summary>
    public static void s_ShowInterstitialOrVideo(float val) =>
        Live?.ShowInterstitialOrVideo(DoNothing, val);
}
