using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Player;

/// <summary>
/// A stretch of floor that sounds under every step, sneaking or not (steel grating): a player sneaking across it is
/// heard as a walking player is. The floor is the box its object's position and scale span, seen from above.
/// </summary>
public sealed class NoisyFloor : Component
{
    static readonly int sneakState = AnimatorId.Of("Base Layer.Sneak");

    /// <summary>Whether a point lies over this floor, seen from above.</summary>
    public bool Covers(Vector3 point)
    {
        var half = Transform.LossyScale / 2f;
        var centre = Transform.Position;
        return MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Z - centre.Z) <= half.Z;
    }

    /// <summary>Whether any noisy floor of the scene lies under the point.</summary>
    public static bool IsUnder(Scene scene, Vector3 point)
    {
        // Indexed and without a list of its own: guards ask this in every physics step they listen.
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            if (obj.GetComponent<NoisyFloor>() is { Enabled: true } floor && floor.Covers(point)) return true;
        }
        return false;
    }

    /// <summary>Whether this character sneaks over noisy floor this frame: its quiet steps ring out.</summary>
    public static bool SneaksOnIt(Animator anim) =>
        anim.GetCurrentStateId(0) == sneakState && IsUnder(anim.Scene, anim.Transform.Position);
}
