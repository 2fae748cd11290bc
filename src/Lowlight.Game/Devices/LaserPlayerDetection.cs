using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>
/// A laser beam's eye: reports the player in every physics step in which the player is inside the beam's trigger
/// volume while the beam is drawn. The volume is the beam itself, so no ray is cast.
/// </summary>
public sealed class LaserPlayerDetection : Component
{
    SceneObject player = null!;
    LastPlayerSighting lastPlayerSighting = null!;
    // Whether the beam shows is this renderer's enabled flag (a line's or a mesh's), which LaserBlinking flips; no copy
    // is kept here.
    Renderer beam = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        player = check.Tagged(Tags.player);
        // Only the player's colliders matter here: the guards walking through make no pairs.
        TriggerPartner = player;
        lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);
        beam = check.Own<Renderer>();
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    // The engine calls the first step of an overlap an entry and only the later ones stays; the test runs in both,
    // so that it holds in every physics step in which the collider is inside, the first one included.
    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        // Hidden phase: the volume is still there, but the beam sees nothing.
        if (!beam.Enabled) return;
        if (other.SceneObject != player) return;
        DetectorReport.Report(this, lastPlayerSighting, other.SceneObject.Transform.Position);
    }
}
