using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Player;

/// <summary>
/// The follow camera: keeps its starting world offset to the player and, when something hides the player from the
/// standard position, rises along the line towards a point straight above the player, taking the first of five
/// positions with a clear view. It glides and turns smoothly, once per physics step.
/// </summary>
public sealed class CameraMovement : Component
{
    /// <summary>Blockers this close to the player on the line of sight do not count: the ray stops short of them.</summary>
    const float IgnoredNearPlayer = 7f;
    static readonly float[] CandidateFractions = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    [Range(0f, 1000f)]
    public float smooth = 2f;

    Transform player = null!;
    Vector3 relCameraPos;
    float relCameraPosMag;
    Vector3 newPos;

    protected override void OnCheckScene(SceneCheck check) => player = check.TaggedTransform(Tags.player);

    protected override void OnCreate()
    {
        relCameraPos = Transform.Position - player.Position;
        relCameraPosMag = relCameraPos.Length() - IgnoredNearPlayer;
        // Until a candidate passes, hold where the level placed the camera rather than glide to the world origin.
        newPos = Transform.Position;
    }

    protected override void OnPhysicsStep()
    {
        var standard = player.Position + relCameraPos;
        var above = player.Position + new Vector3(0f, relCameraPosMag, 0f);
        foreach (var fraction in CandidateFractions)
            if (ViewingPosCheck(Vector3.Lerp(standard, above, fraction))) break;

        Transform.Position = MathUtil.MoveToward(Transform.Position, newPos, smooth, Time.FixedDeltaTime);
        SmoothLookAt();
    }

    bool ViewingPosCheck(Vector3 checkPos)
    {
        var toPlayer = player.Position - checkPos;
        // At the player's own spot nothing can hide the player.
        if (toPlayer.LengthSquared() > 0f
            && Scene.Physics.Raycast(checkPos, Vector3.Normalize(toPlayer), out var hit, relCameraPosMag)
            && !hit.SceneObject.Transform.IsChildOf(player))
            return false;
        newPos = checkPos;
        return true;
    }

    void SmoothLookAt()
    {
        var direction = player.Position - Transform.Position;
        if (direction.LengthSquared() < MathUtil.EqualitySquared) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, look, smooth * Time.FixedDeltaTime);
    }
}
