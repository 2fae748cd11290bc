using Lowlight.Engine;

namespace Lowlight.Game;

/// <summary>Receives the lift's "MissionCompleted" message and tells the rewards service; nothing comes back.</summary>
public sealed class MissionComplete : Component
{
    public void MissionCompleted()
    {
        Scene.Host.Events.Add("missionCompleted " + Name);
        PartnerCalls.Services.NotifyMissionCompleted();
    }
}
