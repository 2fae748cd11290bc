using System.Numerics;
using Lowlight.Engine.Tests.Physics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>Navigation fixtures: a 20 x 20 floor at the origin, walls, and checks on paths.</summary>
internal static class NavigationScene
{
    public const float Radius = NavigationWorld.DefaultAgentRadius;

    /// <summary>The floor with a wall across the middle (x from -5 to 5, 0.5 thick at z = 0).</summary>
    public static void FloorWithWall(Scene scene)
    {
        PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
        PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
    }

    /// <summary>The least distance on the ground plane between the path's legs and an upright box's footprint.</summary>
    public static float Clearance(IReadOnlyList<Vector3> corners, BoxCollider box)
    {
        var shape = ShapeData.Of(box);
        var least = float.PositiveInfinity;
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var samples = Math.Max(2, (int)(Vector3.Distance(a, b) / 0.01f));
            for (var s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                var local = shape.ToBoxLocal(new Vector3(p.X, shape.Center.Y, p.Z));
                var dx = MathF.Max(MathF.Abs(local.X) - shape.HalfExtents.X, 0f);
                var dz = MathF.Max(MathF.Abs(local.Z) - shape.HalfExtents.Z, 0f);
                least = MathF.Min(least, MathF.Sqrt(dx * dx + dz * dz));
            }
        }
        return least;
    }

    public static float StraightLength(IReadOnlyList<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}

/// <summary>Sets its agent's velocity every frame, as a guard's root motion does.</summary>
internal sealed class VelocityDriver : Component
{
    public Func<NavAgent, Vector3>? Velocity;
    protected internal override void OnFrame()
    {
        var agent = GetComponent<NavAgent>()!;
        if (Velocity != null && Time.DeltaTime > 0f) agent.Velocity = Velocity(agent);
    }
}
