namespace Lowlight.Engine.Ads;

/// <summary>
/// How the simulated advertising behaves, and the build's advertising identifiers. The host is given one; the
/// defaults make a network that fills most requests after a short wait.
/// </summary>
public sealed record AdSettings
{
    /// <summary>Off: the networks never fill, so nothing is ever shown; every request still ends as it should.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadLatencySeconds { get; init; } = 1.5f;
    /// <summary>Share of load requests that come back with an advertisement, 0..1.</summary>
    public float FillRate { get; init; } = 0.9f;
    /// <summary>Real seconds an interstitial card counts down before it can be closed.</summary>
    public float CardSeconds { get; init; } = 5f;
    /// <summary>Real seconds a rewarded video runs; closing it earlier forfeits the reward.</summary>
    public float VideoSeconds { get; init; } = 15f;
    /// <summary>The mediation's networks, in the order it asks them. Empty: the mediation has no settings.</summary>
    public IReadOnlyList<string> Networks { get; init; } = ["simnet_a", "simnet_b"];
    /// <summary>The second network's Android publisher key, a build setting (eight, four, four, four and twelve hex digits).</summary>
    public string SecondNetworkPublisherKey { get; init; } = "";
    /// <summary>The app's own package identifier: the store page's app id.</summary>
    public string AppPackageId { get; init; } = "";

    /// <summary>What is wrong with these settings, one line each; empty when they are usable.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!(LoadLatencySeconds >= 0f) || float.IsInfinity(LoadLatencySeconds)) problems.Add($"load latency {LoadLatencySeconds}: expected 0 seconds or more");
        if (!(FillRate >= 0f && FillRate <= 1f)) problems.Add($"fill rate {FillRate}: expected 0 to 1");
        if (!(CardSeconds >= 0f) || float.IsInfinity(CardSeconds)) problems.Add($"card length {CardSeconds}: expected 0 seconds or more");
        if (!(VideoSeconds >= 0f) || float.IsInfinity(VideoSeconds)) problems.Add($"video length {VideoSeconds}: expected 0 seconds or more");
        return problems;
    }
}
