using Lowlight.Engine.Ads;
using Lowlight.Engine.Platform;

namespace Lowlight.Game.Advertising;

/// <summary>The partner calls of the pause button and the lift, sent to the run's (simulated) second network and rewards service.</summary>
public sealed class HostPartnerServices : IPartnerServices
{
    readonly AdServices services;

    public HostPartnerServices(GameHost host) => services = host.Ads;

    public void ShowSecondNetworkAd() => services.SecondNetwork.ShowAd();

    public void NotifyMissionCompleted() => services.Rewards.MissionCompleted();

    /// <summary>
    /// Sends the partner calls of a new run to its host, unless services were plugged in by hand (a test's recorder),
    /// which stay until they are unplugged.
    /// </summary>
    internal static void Begin(GameHost host)
    {
        if (PartnerCalls.Services is RecordedPartnerCalls or HostPartnerServices) PartnerCalls.Use(new HostPartnerServices(host));
    }
}
