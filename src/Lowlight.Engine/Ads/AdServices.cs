using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Ads;

/// <summary>
/// The advertising and rewards services of one run, all simulated: the mediation's networks by name, the second
/// network and the rewards service, with the settings the host was given.
/// </summary>
public sealed class AdServices
{
    readonly GameHost host;
    readonly Dictionary<string, SimulatedAdNetwork> networks = new(StringComparer.Ordinal);

    internal AdServices(GameHost host, AdSettings settings)
    {
        this.host = host;
        var problems = settings.Problems();
        foreach (var problem in problems) host.Log.Error($"advertising settings: {problem}; using the default");
        Settings = problems.Count == 0 ? settings : Repaired(settings);
        SecondNetwork = new SecondAdNetwork(host);
        Rewards = new RewardsService(host);
    }

    public AdSettings Settings { get; }
    public SecondAdNetwork SecondNetwork { get; }
    public RewardsService Rewards { get; }

    /// <summary>
    /// A full-screen card of any network is on view. Only one is ever up: every network refuses to show another
    /// over it, as a phone's networks share one screen.
    /// </summary>
    public bool CardOnView
    {
        get
        {
            if (SecondNetwork.Card != null) return true;
            foreach (var network in networks.Values)
                if (network.Card != null) return true;
            return false;
        }
    }

    /// <summary>The network of that name, made on first use.</summary>
    public SimulatedAdNetwork Network(string name)
    {
        if (!networks.TryGetValue(name, out var network)) networks[name] = network = new SimulatedAdNetwork(name, host);
        return network;
    }

    static AdSettings Repaired(AdSettings s)
    {
        var d = new AdSettings();
        return s with
        {
            LoadLatencySeconds = Usable(s.LoadLatencySeconds) ? s.LoadLatencySeconds : d.LoadLatencySeconds,
            FillRate = s.FillRate is >= 0f and <= 1f ? s.FillRate : d.FillRate,
            CardSeconds = Usable(s.CardSeconds) ? s.CardSeconds : d.CardSeconds,
            VideoSeconds = Usable(s.VideoSeconds) ? s.VideoSeconds : d.VideoSeconds,
        };
    }

    static bool Usable(float seconds) => seconds >= 0f && !float.IsInfinity(seconds);
}
