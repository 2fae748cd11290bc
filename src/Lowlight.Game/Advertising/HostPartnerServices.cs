using Lowlight.Engine.Ads;
using Lowlight.Engine.Platform;

namespace Lowlight.Game.Advertising;

/// <summary>The partner calls of the pause button and the lift, sent to the host's (simulated) second network and rewards service.</summary>
public sealed class HostPartnerServices : IPartnerServices
{
    readonly AdServices services;

    public HostPartnerServices(GameHost host) => services = host.Ads;

    public void ShowSecondNetworkAd() => services.SecondNetwork.ShowAd();

    public void NotifyMissionCompleted() => services.Rewards.MissionCompleted();
}
