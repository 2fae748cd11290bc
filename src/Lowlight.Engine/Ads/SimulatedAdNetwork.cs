using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Ads;

/// <summary>
/// An advertising network as the desktop has it: no network at all, but one that behaves like a real one. A load is
/// answered after the settings' latency and fills by their fill rate (never while advertising is off); a loaded
/// interstitial or rewarded video is shown as a card over the view; a banner is loaded and then shown as a strip.
/// Everything it has to say goes to <see cref="Report"/> as it happens, as a real network's callbacks do; the listener
/// only records it and acts in its own time. Showing a full-screen advertisement sends the app to the background
/// until the card closes, as on a phone.
/// </summary>
public sealed class SimulatedAdNetwork
{
    enum State { Empty, Loading, Ready, Showing }

    sealed class Slot
    {
        public State State;
        public double AnswerAtRealSeconds;
        public bool WillFill;
        public AdCard? Card;
    }

    readonly GameHost host;
    readonly Slot interstitial = new();
    readonly Slot video = new();
    readonly Slot banner = new();
    AdPosition bannerPosition;

    internal SimulatedAdNetwork(string name, GameHost host)
    {
        Name = name;
        this.host = host;
    }

    public string Name { get; }
    AdSettings Settings => host.Ads.Settings;
    /// <summary>Where the network's callbacks go.</summary>
    public Action<AdEvent>? Report { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>The consent values the network was started with (0: not set).</summary>
    public int UserConsent { get; private set; }
    public int CcpaConsent { get; private set; }
    /// <summary>The card of the full-screen advertisement on view, or null.</summary>
    public AdCard? Card => interstitial.Card ?? video.Card;
    /// <summary>The banner on view, or null.</summary>
    public AdBannerView? Banner { get; private set; }

    public void Initialize(int userConsent, int ccpaConsent)
    {
        IsInitialized = true;
        UserConsent = userConsent;
        CcpaConsent = ccpaConsent;
    }

    /// <summary>Asks for an interstitial or a rewarded video; the answer comes after the latency. A card on view is left alone.</summary>
    public void Load(AdKind kind)
    {
        var slot = SlotOf(kind);
        if (slot.State == State.Showing) return;
        Request(slot);
    }

    /// <summary>Forgets a loaded advertisement that was not shown.</summary>
    public void Discard(AdKind kind)
    {
        var slot = SlotOf(kind);
        if (slot.State == State.Ready) slot.State = State.Empty;
    }

    public bool IsReady(AdKind kind) => SlotOf(kind).State == State.Ready;

    /// <summary>
    /// Shows the loaded interstitial or video; reports a failed show when none is loaded or a card of any network is
    /// on view (the loaded one stays loaded).
    /// </summary>
    public void Show(AdKind kind)
    {
        var slot = SlotOf(kind);
        if (slot.State != State.Ready || host.Ads.CardOnView)
        {
            Say(kind, AdEventType.ShowFailed);
            return;
        }
        slot.State = State.Showing;
        var isVideo = kind == AdKind.RewardedVideo;
        slot.Card = AdCard.Show(host.Scene, isVideo ? $"{Name}: rewarded video" : $"{Name}: advertisement",
            isVideo ? Settings.VideoSeconds : Settings.CardSeconds, skippable: isVideo, watched => Closed(kind, slot, watched));
        Say(kind, AdEventType.Opened);
        host.SetAppPaused(true);
    }

    /// <summary>Loads a banner and shows it at <paramref name="position"/> once it has filled; replaces one on view.</summary>
    public void ShowBanner(AdPosition position)
    {
        HideBanner();
        bannerPosition = position;
        Request(banner);
    }

    public void HideBanner()
    {
        banner.State = State.Empty;
        if (Banner != null && !Banner.SceneObject.IsDestroyed) Banner.Scene.Destroy(Banner.SceneObject);
        Banner = null;
    }

    /// <summary>Answers the loads whose time has come. The owner calls it once a frame.</summary>
    public void Update()
    {
        var now = host.Clock.RealTimeSeconds;
        Answer(interstitial, AdKind.Interstitial, now);
        Answer(video, AdKind.RewardedVideo, now);
        if (Answer(banner, AdKind.Banner, now))
            Banner = AdBannerView.Show(host.Scene, bannerPosition, $"{Name}: banner");
    }

    void Request(Slot slot)
    {
        slot.State = State.Loading;
        slot.AnswerAtRealSeconds = host.Clock.RealTimeSeconds + Settings.LoadLatencySeconds;
        // Drawn at the request, so the same seed and the same requests give the same answers.
        var draw = host.Random.Value();
        slot.WillFill = Settings.Enabled && draw < Settings.FillRate;
    }

    /// <returns>True when the slot has just filled.</returns>
    bool Answer(Slot slot, AdKind kind, double now)
    {
        if (slot.State != State.Loading || now < slot.AnswerAtRealSeconds) return false;
        slot.State = slot.WillFill ? State.Ready : State.Empty;
        Say(kind, slot.WillFill ? AdEventType.Loaded : AdEventType.LoadFailed);
        return slot.WillFill;
    }

    void Closed(AdKind kind, Slot slot, bool watched)
    {
        slot.State = State.Empty;
        slot.Card = null;
        if (kind == AdKind.RewardedVideo && watched) Say(kind, AdEventType.Rewarded);
        Say(kind, AdEventType.Closed);
        host.SetAppPaused(false);
    }

    void Say(AdKind kind, AdEventType type) => Report?.Invoke(new AdEvent(kind, type));

    Slot SlotOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => interstitial,
        AdKind.RewardedVideo => video,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "banners are loaded through ShowBanner"),
    };
}
