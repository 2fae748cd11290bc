using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests;

/// <summary>
/// Tests that plug a facade into the class-wide advertising door, or that make requests through it (deaths),
/// run one at a time so that no other test's request lands in their facade.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdvertisingCollection
{
    public const string Name = "advertising";
}

/// <summary>
/// A facade that records what the requests hand over, and answers as it is told. It is live only on the thread of
/// the test that plugged it in, so a request from a test running beside it meets no facade, as it would alone.
/// </summary>
public sealed class RecordingFacade : IAdsFacade, IDisposable
{
    readonly int ownerThread = Environment.CurrentManagedThreadId;
    bool live = true;

    public RecordingFacade() => AdsController.SetFacade(this);

    public bool IsLive
    {
        get => live && Environment.CurrentManagedThreadId == ownerThread;
        set => live = value;
    }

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

    public void Dispose() => AdsController.SetFacade(null);
}
