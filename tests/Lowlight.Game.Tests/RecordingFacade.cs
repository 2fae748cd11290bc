using Lowlight.Engine.Platform;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests;

/// <summary>A facade plugged into one game's run that records what the requests hand over, and answers as it is told.</summary>
public sealed class RecordingFacade : IAdsFacade
{
    public RecordingFacade(GameHost host) => GameRun.Of(host).UseFacade(this);

    public bool IsLive { get; set; } = true;
    public bool InterstitialLoaded { get; set; }
    public bool VideoLoaded { get; set; }
    public List<string> Calls { get; } = new();
    public List<(float Delay, Action? Closed)> Interstitials { get; } = new();
    public List<Action<bool>> VideoActions { get; } = new();

    public void _ShowInterstitial(float delay, Action? InterstitialClosed)
    {
        Calls.Add($"interstitial {delay}");
        Interstitials.Add((delay, InterstitialClosed));
    }

    public void _ShowBannerView(BannerPosition pos) => Calls.Add($"banner {pos}");
    public void _HideBannerView() => Calls.Add("hideBanner");
    public bool IsInterstitialAvailable() => InterstitialLoaded;
    public bool _IsVideoReady() => VideoLoaded;
    public void _ShowRewardVideo(Action<bool> onReward) => Calls.Add("rewardVideo");

    public void ShowInterstitialOrVideo(Action<bool> onVideoClosed, float delay)
    {
        Calls.Add($"interstitialOrVideo {delay}");
        VideoActions.Add(onVideoClosed);
    }
}

/// <summary>What reached a game's (simulated) partner services: the second network's shows asked for, the missions told of.</summary>
public static class PartnerCounts
{
    public static int SecondNetworkAds(this GameHost host) => host.Ads.SecondNetwork.Calls.Count(c => c == "showAd");
    public static int MissionsCompleted(this GameHost host) => host.Ads.Rewards.MissionsCompleted;
}
