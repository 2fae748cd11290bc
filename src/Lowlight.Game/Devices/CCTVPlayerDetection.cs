using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>
/// A security camera's view: sits on the camera's cone-shaped trigger volume, at the lens, and reports the player
/// into the alarm record in every physics step in which the player is inside the cone and nothing stands between.
/// </summary>
public sealed class CCTVPlayerDetection : Component
{
    SceneObject player = null!;
    Collider playerBody = null!;
    LastPlayerSighting lastPlayerSighting = null!;
    // The physics step count as of the last report: still current while no later step has run.
    long seenAsOfStep = -1;

    /// <summary>Whether the latest physics step saw the player.</summary>
    public bool SeesPlayer => seenAsOfStep == Time.StepCount;

    protected override void OnCheckScene(SceneCheck check)
    {
        player = check.Tagged(Tags.player);
        // Only the player's colliders matter here: the guards walking through make no pairs.
        TriggerPartner = player;
        playerBody = check.On<Collider>(player);
        lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    // The engine calls the first step of an overlap an entry and only the later ones stays; the test runs in both,
    // so that it holds in every physics step in which the collider is inside, the first one included.
    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject != player) return;
        var playerPosition = player.Transform.Position;
        // Aimed at the middle of the player's body, not at the position: that is the feet, on the floor, and a ray
        // aimed down at it meets the floor where it meets the body, so the camera would miss a player in plain view.
        var target = player.Transform.TransformPoint(playerBody.Center);
        // Not limited: the cone bounds the view, the ray only asks what is in the way. Trigger volumes (other devices,
        // a guard's perception sphere) never stop it; walls, crates and guards' bodies do.
        if (!Scene.Physics.Raycast(Transform.Position, target - Transform.Position, out var hit)) return;
        if (hit.SceneObject != player) return;
        DetectorReport.Report(this, lastPlayerSighting, playerPosition);
        seenAsOfStep = Time.StepCount;
    }
}
