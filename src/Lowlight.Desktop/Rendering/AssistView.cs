using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The assist view, drawn on the floor: each guard's view cone out to the reach of its eyes and no farther than it
/// can see past walls, crates and people (red while it sees the player), the ring of how far it hears, and a ring
/// round the player while the player makes a noise guards can hear, as wide as the farthest hearing guard's reach.
/// Drawn from what the game publishes (<see cref="PlayView"/>).
/// </summary>
public static class AssistView
{
    const float FloorLift = 0.03f;
    const int Segments = 40;

    /// <summary>A view cone on the floor: the guard's position and the cone's edge points, left to right (engine space).</summary>
    public static List<Vector3> ConeEdge(Vector3 at, Vector3 forward, float fieldOfViewDegrees, float reach) =>
        ConeEdge(at, forward, fieldOfViewDegrees, reach, new List<Vector3>(Segments + 1));

    /// <summary>The same, written into <paramref name="points"/> (cleared first), so a frame's cones reuse one list.</summary>
    public static List<Vector3> ConeEdge(Vector3 at, Vector3 forward, float fieldOfViewDegrees, float reach, List<Vector3> points)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        points.Clear();
        if (flat.LengthSquared() < 1e-8f || reach <= 0f) return points;
        var heading = MathF.Atan2(flat.X, flat.Z);
        var half = Math.Clamp(fieldOfViewDegrees, 0f, 360f) * MathF.PI / 360f;
        for (var i = 0; i <= Segments; i++)
        {
            var angle = heading - half + 2f * half * i / Segments;
            points.Add(at + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * reach);
        }
        return points;
    }

    /// <summary>
    /// Pulls each edge point of a cone in to where a level ray from the guard's eye at <paramref name="eye"/> meets
    /// something solid, as the guard's own sight ray would, so the cone never shows through a wall.
    /// </summary>
    public static void ClipBySight(PhysicsWorld physics, Vector3 at, Vector3 eye, List<Vector3> edge)
    {
        for (var i = 0; i < edge.Count; i++)
        {
            var outward = edge[i] - at;
            var reach = outward.Length();
            if (reach <= 0f) continue;
            var direction = outward / reach;
            if (physics.Raycast(eye, direction, out var hit, reach)) edge[i] = at + direction * hit.Distance;
        }
    }

    static readonly List<Vector3> edge = new(Segments + 1);

    /// <summary>
    /// Call inside the 3D view. <paramref name="cones"/> draws the guards' cones too, for when the threat cones
    /// (<see cref="ThreatView"/>) are off.
    /// </summary>
    public static void Draw(PhysicsWorld physics, PlayView view, float seconds, bool cones)
    {
        Rlgl.DisableDepthMask();
        foreach (var guard in view.Watchers)
        {
            if (guard.Kind != WatcherKind.Guard) continue;
            var at = guard.Feet with { Y = FloorLift };
            if (cones)
            {
                var fill = guard.SeesPlayer ? new Color(230, 40, 30, 70) : new Color(240, 200, 60, 45);
                ConeEdge(at, guard.Heading, guard.FieldOfView, guard.SightReach, edge);
                ClipBySight(physics, at, guard.Eye, edge);
                var centre = GlSpace.Point(at);
                for (var i = 1; i < edge.Count; i++)
                {
                    // Wound for the upward face in OpenGL space, and the other way so it shows from below as well.
                    var a = GlSpace.Point(edge[i - 1]);
                    var b = GlSpace.Point(edge[i]);
                    Raylib.DrawTriangle3D(centre, a, b, fill);
                    Raylib.DrawTriangle3D(centre, b, a, fill);
                }
            }
            Ring(at, guard.HearingReach, new Color(240, 200, 60, 110));
        }
        if (view.NoiseReach > 0f)
        {
            var pulse = 0.85f + 0.15f * MathF.Sin(seconds * 8f);
            var at = view.PlayerPosition with { Y = FloorLift };
            Ring(at, view.NoiseReach * pulse, new Color(80, 220, 210, 200));
            Ring(at, view.NoiseReach * pulse * 0.97f, new Color(80, 220, 210, 120));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Ring(Vector3 at, float radius, Color colour)
    {
        var previous = GlSpace.Point(at + new Vector3(0f, 0f, radius));
        for (var i = 1; i <= Segments * 2; i++)
        {
            var angle = MathF.PI * i / Segments;
            var next = GlSpace.Point(at + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius);
            Raylib.DrawLine3D(previous, next, colour);
            previous = next;
        }
    }
}
