using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Ads;

/// <summary>The rewards service, simulated: it counts the completed missions it is told of, and sends nothing anywhere.</summary>
public sealed class RewardsService
{
    readonly GameHost host;

    internal RewardsService(GameHost host) => this.host = host;

    public int MissionsCompleted { get; private set; }

    public void MissionCompleted()
    {
        MissionsCompleted++;
        host.Events.Add("rewardsMissionCompleted");
    }
}
