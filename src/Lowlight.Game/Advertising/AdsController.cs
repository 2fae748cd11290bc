using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The one door through which the game asks for advertisements. Every request names the host whose game asks, and
/// returns at once. While that game has no live facade each answers at once as if nothing were shown: an
/// interstitial request runs its closed action inside the call, so the game goes on the same with or without advertising.
/// </summary>
public sealed partial class AdsController : Component
{
    static readonly Action<bool> DoNothing = static _ => { };

    /// <summary>Interstitials are shown when a draw of 0..99 is at most this.</summary>
    public const int s_showInterstitial = 75;
    /// <summary>Banners are shown when a draw of 0..99 is below this; below 2, never.</summary>
    public const int s_showAdBar = 15;
    /// <summary>An interstitial-or-video request picks the video when a draw of 0..99 is below this.</summary>
    public const int s_showVideo = 10;

    static IAdsFacade? Live(GameHost host) => GameRun.Of(host).LiveFacade;

    /// <summary>
    /// An interstitial due <paramref name="delay"/> real seconds from now. <paramref name="InterstitialClosed"/> runs
    /// exactly once when it is over or not shown; without a facade, inside this call.
    /// </summary>
    public static void s_ShowInterstitial(GameHost host, float delay, Action? InterstitialClosed)
    {
        if (Live(host) is { } facade) facade._ShowInterstitial(delay, InterstitialClosed);
        else InterstitialClosed?.Invoke();
    }

    public static void AdsBannerShow(GameHost host, bool bShow, BannerPosition pos)
    {
        if (bShow) s_ShowBannerView(host, pos);
        else s_HideBannerView(host);
    }

    public static void s_ShowBannerView(GameHost host, BannerPosition pos) => Live(host)?._ShowBannerView(pos);

    public static void s_HideBannerView(GameHost host) => Live(host)?._HideBannerView();

    public static bool s_IsInterstitialAvailable(GameHost host) => Live(host)?.IsInterstitialAvailable() ?? false;

    public static bool s_IsVideoReady(GameHost host) => Live(host)?._IsVideoReady() ?? false;

    public static void s_ShowRewardVideo(GameHost host, Action<bool> onReward) => Live(host)?._ShowRewardVideo(onReward);

    /// <summary>A rewarded video or an interstitial due <paramref name="val"/> real seconds from now.</summary>
    public static void s_ShowInterstitialOrVideo(GameHost host, float val) =>
        Live(host)?.ShowInterstitialOrVideo(DoNothing, val);
}
