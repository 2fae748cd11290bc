using System.Numerics;
using Lowlight.Engine.Navigation;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// How near a path's legs pass the true boxes (upright, turned about the vertical), worked out from the boxes as a
/// level file gives them rather than from the mesh: the least distance on the ground plane from any leg to the
/// footprint of a box in the agent's height band over a floor at <c>floorY</c>. The clearance report links it too.
/// </summary>
internal static class TrueClearance
{
    public static float Least(IReadOnlyList<Vector3> corners, IEnumerable<Box> boxes, float floorY)
    {
        var standing = boxes.Where(b => b.Center.Y + b.Size.Y * 0.5f > floorY + NavGrid.StepHeight
            && b.Center.Y - b.Size.Y * 0.5f < floorY + NavGrid.AgentHeight).ToArray();
        var least = float.PositiveInfinity;
        for (var i = 1; i < corners.Count; i++)
        {
            var a = new Vector2(corners[i - 1].X, corners[i - 1].Z);
            var b = new Vector2(corners[i].X, corners[i].Z);
            foreach (var box in standing) least = MathF.Min(least, SegmentToBox(a, b, box));
        }
        return least;
    }

    public static float SegmentToBox(Vector2 a, Vector2 b, Box box)
    {
        // Into the box's own frame, where it is the rectangle |x| <= hx, |z| <= hz.
        var yaw = box.Yaw * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(yaw);
        Vector2 Local(Vector2 p)
        {
            var d = p - new Vector2(box.Center.X, box.Center.Z);
            // A turn by yaw about the vertical takes (x, z) to (x cos + z sin, -x sin + z cos); this undoes it.
            return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        var h = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
        var la = Local(a);
        var lb = Local(b);
        if (SegmentCrosses(la, lb, h)) return 0f;
        var least = MathF.Min(PointToRectangle(la, h), PointToRectangle(lb, h));
        foreach (var corner in new[] { new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y), new Vector2(h.X, -h.Y), new Vector2(-h.X, -h.Y) })
            least = MathF.Min(least, PointToSegment(corner, la, lb));
        return least;
    }

    static float PointToRectangle(Vector2 p, Vector2 h) => Vector2.Max(Vector2.Abs(p) - h, Vector2.Zero).Length();

    static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether the segment enters the rectangle (slab clipping).</summary>
    static bool SegmentCrosses(Vector2 a, Vector2 b, Vector2 h)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var v = axis == 0 ? d.X : d.Y;
            var e = axis == 0 ? h.X : h.Y;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            var ta = (-e - o) / v;
            var tb = (e - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
