using System.Text.RegularExpressions;
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Ads;

/// <summary>
/// The second advertising network, simulated: it records what it is told, caches one advertisement after the
/// settings' latency (only with a well-formed publisher key, and never while advertising is off), and shows it as a
/// card when asked, caching the next one after it closes. A show without a cached advertisement, or while any
/// network's card is on view, does nothing.
/// </summary>
public sealed partial class SecondAdNetwork
{
    readonly GameHost host;
    readonly List<string> calls = new();
    bool caching;
    bool willFill;
    double readyAtRealSeconds;
    bool keyWarned;

    internal SecondAdNetwork(GameHost host) => this.host = host;

    /// <summary>Everything the game told the network, in order ("setAndroidPublisherKey", "cacheAds", "showAd" ...).</summary>
    public IReadOnlyList<string> Calls => calls;
    public string AndroidPublisherKey { get; private set; } = "";
    public string IosPublisherKey { get; private set; } = "";
    /// <summary>The card on view, or null.</summary>
    public AdCard? Card { get; private set; }
    /// <summary>Whether a cached advertisement waits to be shown.</summary>
    public bool HasAd => caching && willFill && host.Clock.RealTimeSeconds >= readyAtRealSeconds;

    /// <summary>Eight, four, four, four and twelve hexadecimal digits joined by hyphens.</summary>
    public static bool IsWellFormedKey(string key) => KeyShape().IsMatch(key);

    public void SetAndroidPublisherKey(string key)
    {
        calls.Add("setAndroidPublisherKey");
        AndroidPublisherKey = key ?? "";
        if (!IsWellFormedKey(AndroidPublisherKey) && !keyWarned)
        {
            keyWarned = true;
            host.Log.Warn($"the second advertising network's publisher key '{AndroidPublisherKey}' is not of the form xxxxxxxx-xxxx-xxxx-xxxx-xxxxxxxxxxxx (hexadecimal); it will show nothing");
        }
    }

    public void SetIosPublisherKey(string key)
    {
        calls.Add("setIosPublisherKey");
        IosPublisherKey = key ?? "";
    }

    public void CacheAds()
    {
        calls.Add("cacheAds");
        Cache();
    }

    /// <summary>Shows the cached advertisement if there is one; nothing comes back.</summary>
    public void ShowAd()
    {
        calls.Add("showAd");
        if (!HasAd || host.Ads.CardOnView) return;
        caching = false;
        Card = AdCard.Show(host.Scene, "second network: advertisement", host.Ads.Settings.CardSeconds, skippable: false, _ =>
        {
            Card = null;
            Cache();
        });
        host.Events.Add("secondNetworkAdShown");
    }

    void Cache()
    {
        caching = true;
        readyAtRealSeconds = host.Clock.RealTimeSeconds + host.Ads.Settings.LoadLatencySeconds;
        var draw = host.Random.Value();
        willFill = host.Ads.Settings.Enabled && IsWellFormedKey(AndroidPublisherKey) && draw < host.Ads.Settings.FillRate;
    }

    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex KeyShape();
}
