using Lowlight.Engine.Ads;
using Lowlight.Engine.Platform;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The mediation's hold on one advertising network: it loads interstitials and rewarded videos ahead of time,
/// paced by one <see cref="LoadInterval"/> each, shows them, and shows its banner. What the network reports is only
/// recorded as it comes; the adapter acts on it in its next per-frame step, and runs a closing action one step
/// after the step that saw the close. So every closing action runs exactly once, on the main thread, never inside
/// the call that asked for the advertisement.
/// </summary>
public sealed class AdNetworkAdapter
{
    readonly GameHost host;
    readonly SimulatedAdNetwork network;
    readonly List<AdEvent> recorded = new();
    readonly List<AdEvent> handling = new();
    // Closing actions of closes seen in this step, and those due in this one: a queue, so that an action that
    // throws leaves the rest to run in the next step rather than running any of them twice.
    readonly List<Action> seenClosed = new();
    readonly Queue<Action> dueActions = new();
    Action? interstitialClosed;
    bool interstitialShowing;
    Action<bool>? videoClosed;
    bool videoShowing;
    bool videoWatched;
    bool bannerWanted;
    // The time scale after a full-screen advertisement, for the adapter that looks after it.
    readonly bool restoresTimeScale;
    bool fullScreenMark;
    bool restorePending;
    int resumedInFrame;
    float rememberedTimeScale;

    internal AdNetworkAdapter(GameHost host, SimulatedAdNetwork network, bool restoresTimeScale)
    {
        this.host = host;
        this.network = network;
        this.restoresTimeScale = restoresTimeScale;
        Interstitial = new LoadInterval(host.Clock);
        Video = new LoadInterval(host.Clock);
        network.Report = e => recorded.Add(e);
    }

    public string Name => network.Name;
    public SimulatedAdNetwork Network => network;
    public LoadInterval Interstitial { get; }
    public LoadInterval Video { get; }
    /// <summary>Set when the mediation starts a banner round; an adapter whose banner failed is not asked again in it.</summary>
    internal bool BannerTried { get; set; }
    /// <summary>Told when this adapter's banner failed to load, so the mediation can ask the next network.</summary>
    internal Action<AdNetworkAdapter>? BannerFailed { get; set; }

    /// <summary>Starts the network with the stored consent and sends out the first load of each kind.</summary>
    internal void Initialize(int userConsent, int ccpaConsent)
    {
        network.Initialize(userConsent, ccpaConsent);
        StartLoad(AdKind.Interstitial, Interstitial);
        StartLoad(AdKind.RewardedVideo, Video);
    }

    /// <summary>A full-screen advertisement of this network is up now.</summary>
    public bool IsShowingFullScreen => interstitialShowing || videoShowing;
    public bool CanShowInterstitial => !interstitialShowing && Interstitial.IsAvailable && network.IsReady(AdKind.Interstitial);
    public bool CanShowVideo => !videoShowing && Video.IsAvailable && network.IsReady(AdKind.RewardedVideo);

    /// <summary>Shows the loaded interstitial; <paramref name="closed"/> runs once after it. False when none can be shown.</summary>
    internal bool TryShowInterstitial(Action? closed)
    {
        if (!CanShowInterstitial) return false;
        interstitialShowing = true;
        interstitialClosed = closed;
        if (restoresTimeScale) fullScreenMark = true;
        host.Events.Add($"interstitialShown {Name}");
        network.Show(AdKind.Interstitial);
        return true;
    }

    /// <summary>Shows the loaded video; <paramref name="closed"/> is told once whether it was watched. False when none can be shown.</summary>
    internal bool TryShowVideo(Action<bool> closed)
    {
        if (!CanShowVideo) return false;
        videoShowing = true;
        videoClosed = closed;
        videoWatched = false;
        host.Events.Add($"videoShown {Name}");
        network.Show(AdKind.RewardedVideo);
        return true;
    }

    internal void ShowBanner(AdPosition position)
    {
        bannerWanted = true;
        host.Events.Add($"adLoadStarted {Name} banner");
        network.ShowBanner(position);
    }

    internal void HideBanner()
    {
        bannerWanted = false;
        network.HideBanner();
    }

    /// <summary>The app came back from the background: after an interstitial, play goes on at time scale 1 for one step.</summary>
    internal void OnAppPause(bool paused)
    {
        if (paused || !fullScreenMark) return;
        fullScreenMark = false;
        rememberedTimeScale = host.Clock.TimeScale;
        host.Clock.TimeScale = 1f;
        restorePending = true;
        resumedInFrame = host.Clock.FrameCount;
    }

    /// <summary>Once a frame, on the main thread.</summary>
    internal void Step()
    {
        // Not in the frame the app came back in: that frame's time was already measured at the old scale, and the
        // game is meant to run one whole frame at 1.
        if (restorePending && host.Clock.FrameCount > resumedInFrame)
        {
            restorePending = false;
            host.Clock.TimeScale = rememberedTimeScale;
        }

        foreach (var action in seenClosed) dueActions.Enqueue(action);
        seenClosed.Clear();
        while (dueActions.TryDequeue(out var action)) action();

        handling.AddRange(recorded);
        recorded.Clear();
        foreach (var e in handling) Handle(e);
        handling.Clear();

        if (Interstitial.ShouldStartLoad()) Reload(AdKind.Interstitial, Interstitial);
        if (Video.ShouldStartLoad()) Reload(AdKind.RewardedVideo, Video);
        network.Update();
    }

    void Handle(AdEvent e)
    {
        if (e.Kind == AdKind.Banner)
        {
            if (!bannerWanted) return;
            if (e.Type == AdEventType.Loaded) host.Events.Add($"bannerShown {Name}");
            else if (e.Type == AdEventType.LoadFailed)
            {
                host.Events.Add($"adLoadFailed {Name} banner");
                bannerWanted = false;
                BannerFailed?.Invoke(this);
            }
            return;
        }

        var throttle = e.Kind == AdKind.Interstitial ? Interstitial : Video;
        var kind = KindWord(e.Kind);
        switch (e.Type)
        {
            case AdEventType.Loaded:
                throttle.EndLoad(true);
                host.Events.Add($"adLoadSucceeded {Name} {kind}");
                break;
            case AdEventType.LoadFailed:
                throttle.EndLoad(false);
                host.Events.Add($"adLoadFailed {Name} {kind}{(throttle.IsTooManyError() ? " givenUp" : "")}");
                break;
            case AdEventType.Opened:
                throttle.StartShow();
                break;
            case AdEventType.Rewarded:
                videoWatched = true;
                break;
            case AdEventType.Closed:
            case AdEventType.ShowFailed:
                var shown = e.Type == AdEventType.Closed;
                throttle.EndShow(shown);
                if (e.Kind == AdKind.Interstitial) FinishInterstitial(shown);
                else FinishVideo();
                break;
        }
    }

    void FinishInterstitial(bool shown)
    {
        if (!interstitialShowing) return;
        interstitialShowing = false;
        if (!shown) fullScreenMark = false;
        host.Events.Add(shown ? $"interstitialClosed {Name}" : $"interstitialShowFailed {Name}");
        var closed = interstitialClosed;
        interstitialClosed = null;
        if (closed != null) seenClosed.Add(closed);
    }

    void FinishVideo()
    {
        if (!videoShowing) return;
        videoShowing = false;
        var closed = videoClosed;
        var watched = videoWatched;
        videoClosed = null;
        host.Events.Add($"videoClosed {Name} {(watched ? "watched" : "skipped")}");
        if (closed != null) seenClosed.Add(() => closed(watched));
    }

    void Reload(AdKind kind, LoadInterval throttle)
    {
        network.Discard(kind);
        StartLoad(kind, throttle);
    }

    void StartLoad(AdKind kind, LoadInterval throttle)
    {
        throttle.StartLoad();
        host.Events.Add($"adLoadStarted {Name} {KindWord(kind)}");
        network.Load(kind);
    }

    static string KindWord(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.RewardedVideo => "video",
        _ => "banner",
    };
}
