using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>How a camera or a beam reports the player: it overwrites the alarm position, nothing else.</summary>
internal static class DetectorReport
{
    /// <summary>
    /// Writes <paramref name="playerPosition"/> into the alarm record. The trace hears of it only when this report is
    /// the one that turns the alarm on, not in every physics step that keeps it on.
    /// </summary>
    public static void Report(Component detector, LastPlayerSighting record, Vector3 playerPosition)
    {
        var wasOff = !record.AlarmIsOn;
        record.position = playerPosition;
        if (!wasOff || !record.AlarmIsOn) return;
        record.raisedBy = detector is CCTVPlayerDetection ? Witness.Camera : Witness.Laser;
        detector.Scene.Host.Events.Add("alarmRaised " + detector.Name);
    }

    /// <summary>A detector without a trigger volume on its own object never gets a call: a scene error.</summary>
    public static void RequireTriggerVolume(SceneCheck check, SceneObject obj)
    {
        var colliders = new List<Collider>();
        obj.GetComponents(colliders);
        check.Require(colliders.Exists(c => c.IsTrigger), $"needs a trigger collider (IsTrigger) on '{obj.Name}'");
    }
}
