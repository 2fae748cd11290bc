using Lowlight.Engine.Ads;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Advertising;

/// <summary>
/// The mediation facility: the network adapters in their configured order, the interstitial and banner gates, and
/// the rewarded videos. It is started once per game run by the first facade; later starts get the same one.
/// </summary>
public sealed class AdMediation
{
    /// <summary>Least real seconds from the last close of an interstitial to the next one shown.</summary>
    public const float InterstitialSpacingSeconds = 50f;

    readonly GameHost host;
    readonly GameRun run;
    readonly List<AdNetworkAdapter> adapters = new();
    AdPosition bannerPosition;

    AdMediation(GameRun run)
    {
        this.run = run;
        host = run.Host;
        // The networks hear the player's own answer (0 when none was given); nothing is recorded for the player.
        var userConsent = AdConsent.Stored(host);
        var ccpaConsent = host.Preferences.HasKey(AdConsent.CcpaConsentKey) ? host.Preferences.GetInt(AdConsent.CcpaConsentKey) : 0;

        // Advertising off or refused: no network is started, and every request ends at once as with nothing loaded.
        var allowed = AdConsent.AllowsNetworks(host);
        var networks = allowed ? host.Ads.Settings.Networks : [];
        if (!allowed)
            host.Log.Info("advertising: off (by the settings or the player's answer); no network is started");
        else if (networks.Count == 0)
            host.Log.Error("advertising: the mediation has no settings (no networks are configured); no advertisement will be shown");
        for (var i = 0; i < networks.Count; i++)
        {
            var adapter = new AdNetworkAdapter(host, host.Ads.Network(networks[i]), restoresTimeScale: i == 0) { BannerFailed = NextBanner };
            adapters.Add(adapter);
            adapter.Initialize(userConsent, ccpaConsent);
        }

        // The configuration step fetches nothing: the gates keep their built-in values.
        run.s_bRequireFinsihed = true;

        var runner = host.Scene.CreateObject("#AdMediation");
        host.Scene.SurviveSceneLoads(runner);
        runner.AddComponent<AdMediationRunner>().Mediation = this;
    }

    public IReadOnlyList<AdNetworkAdapter> Adapters => adapters;

    /// <summary>Starts the facility once per game run; later calls return the running one.</summary>
    internal static AdMediation Initialize(GameRun run) => run.Mediation ??= new AdMediation(run);

    /// <summary>A card is up, or a network of the mediation is between showing one and reporting it closed.</summary>
    public bool IsShowingFullScreen => host.Ads.CardOnView || adapters.Exists(static a => a.IsShowingFullScreen);

    public bool IsInterstitialReady => adapters.Exists(static a => a.CanShowInterstitial);
    public bool IsVideoReady => adapters.Exists(static a => a.CanShowVideo);

    /// <summary>The latest close of an interstitial over every network, or -9999 when there was none.</summary>
    public float LastInterstitialClose
    {
        get
        {
            var last = -9999f;
            foreach (var a in adapters) last = MathF.Max(last, a.Interstitial.LastClosedTime);
            return last;
        }
    }

    /// <summary>
    /// A due interstitial request: spaced from the last close, drawn, then shown by the first network that has one.
    /// Refused or with nothing to show, <paramref name="closed"/> runs at once; otherwise once after the close.
    /// </summary>
    internal void ShowInterstitial(Action? closed)
    {
        var now = (float)host.Clock.RealTimeSeconds;
        // One full-screen card at a time, whichever network put it up (the second network's on a pause included).
        var refusal = IsShowingFullScreen ? "showing"
            : now - LastInterstitialClose < InterstitialSpacingSeconds ? "spacing"
            : host.Random.Range(0, 100) > AdsController.s_showInterstitial ? "draw"
            : null;
        if (refusal == null)
        {
            foreach (var adapter in adapters)
                if (adapter.TryShowInterstitial(closed)) return;
            refusal = "nothingLoaded";
        }
        host.Events.Add($"interstitialRefused {refusal}");
        closed?.Invoke();
    }

    /// <summary>Shows a loaded rewarded video; with none, <paramref name="closed"/> is told at once that nothing was watched.</summary>
    internal void ShowVideo(Action<bool> closed)
    {
        if (IsShowingFullScreen)
        {
            host.Events.Add("videoRefused showing");
            closed(false);
            return;
        }
        foreach (var adapter in adapters)
            if (adapter.TryShowVideo(closed)) return;
        host.Events.Add("videoRefused nothingLoaded");
        closed(false);
    }

    /// <summary>A banner request: refused before the configuration step and by the draw, leaving the screen as it is.</summary>
    internal void ShowBanner(AdPosition position)
    {
        if (!run.s_bRequireFinsihed || AdsController.s_showAdBar < 2 || host.Random.Range(0, 100) >= AdsController.s_showAdBar)
        {
            host.Events.Add("bannerRefused");
            return;
        }
        bannerPosition = position;
        // A new banner replaces the one on view, whichever network showed it.
        foreach (var a in adapters)
        {
            a.HideBanner();
            a.BannerTried = false;
        }
        NextBanner(null);
    }

    internal void HideBanners()
    {
        foreach (var a in adapters) a.HideBanner();
        host.Events.Add("bannerHidden");
    }

    /// <summary>Asks the next network not yet tried in this round for the banner.</summary>
    void NextBanner(AdNetworkAdapter? failed)
    {
        foreach (var a in adapters)
        {
            if (a.BannerTried) continue;
            a.BannerTried = true;
            a.ShowBanner(bannerPosition);
            return;
        }
    }

    internal void Step()
    {
        foreach (var a in adapters) a.Step();
    }

    internal void OnAppPause(bool paused)
    {
        foreach (var a in adapters) a.OnAppPause(paused);
    }
}

/// <summary>Gives the mediation's adapters their per-frame step and the app's trips to the background.</summary>
public sealed class AdMediationRunner : Component
{
    internal AdMediation? Mediation { get; set; }

    protected override void OnFrame() => Mediation?.Step();

    protected override void OnAppPause(bool paused) => Mediation?.OnAppPause(paused);
}
