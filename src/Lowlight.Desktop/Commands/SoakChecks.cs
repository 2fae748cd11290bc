using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Commands;

/// <summary>What must hold after every frame of a soak, whatever the player did.</summary>
public static class SoakChecks
{
    /// <summary>The player's middle: a wall overlapping it means the player walked into the wall.</summary>
    static readonly Vector3 Middle = new(0f, 0.9f, 0f);
    const float CoreRadius = 0.12f;
    /// <summary>How far below the feet a floor must be; further down, the player has walked off the floor.</summary>
    const float FloorReach = 1.5f;

    [ThreadStatic] static List<Collider>? overlaps;
    [ThreadStatic] static List<SceneObject>? guards;

    /// <summary>The first thing wrong with the scene now, or null.</summary>
    public static string? Problem(Scene scene)
    {
        var player = scene.FindWithTag("Player");
        if (player != null)
        {
            var at = player.Transform.Position;
            if (!Finite(at)) return $"the player's position is {at}";
            // Riding the lift the player stands on the car, which carries no floor of its own to the physics.
            if (player.Transform.Parent == null && player.IsActiveInHierarchy())
            {
                if (WallAt(scene, player, at) is { } wall) return $"the player stands inside a wall ('{wall.SceneObject.Name}') at {at}";
                if (!scene.Physics.Raycast(at + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 0.5f + FloorReach))
                    return $"the player is off the floor at {at}";
            }
        }
        guards ??= new List<SceneObject>();
        scene.FindAllWithTag("Enemy", guards);
        foreach (var guard in guards)
            if (!Finite(guard.Transform.Position)) return $"guard '{guard.Name}' is at {guard.Transform.Position}";
        return null;
    }

    static Collider? WallAt(Scene scene, SceneObject player, Vector3 at)
    {
        overlaps ??= new List<Collider>();
        overlaps.Clear();
        scene.Physics.OverlapSphere(at + Middle, CoreRadius, overlaps);
        foreach (var c in overlaps)
            if (!c.IsTrigger && c.SceneObject != player && !Moves(c.SceneObject)) return c;
        return null;
    }

    /// <summary>Doors and lifts move on purpose and may touch the player; only what stands still counts as a wall.</summary>
    static bool Moves(SceneObject obj) => Movers.Moves(obj);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool IsActiveInHierarchy(this SceneObject obj) => obj.ActiveInHierarchy;
}
