using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Devices;

/// <summary>Receives the lift's "MissionCompleted" message and tells the rewards service; nothing comes back.</summary>
public sealed class MissionComplete : Component
{
    public void MissionCompleted()
    {
        Scene.Host.Events.Add("missionCompleted " + Name);
        GameRun.Of(Scene.Host).Partners.NotifyMissionCompleted();
    }
}
