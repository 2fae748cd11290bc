using System.Numerics;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// How close a level's paths pass the true geometry at a cell size, and which paths a 0.1 m cell finds that it does
/// not: the smallest distance from any leg of a path to a box's footprint (boxes in the agent's height band) or to
/// the floor's edge, against the agent's radius.
/// </summary>
public static class NavClearance
{
    /// <summary>A path ends this near its query's end (on the ground plane) to count as found.</summary>
    const float Arrived = 0.3f;

    public static void Run(string[] levels, float cell)
    {
        foreach (var name in levels)
        {
            var fine = Found(BenchLevel.Load(name, 0.1f), out _);
            var level = BenchLevel.Load(name, cell);
            var found = Found(level, out var clearances);
            var missed = fine.Zip(found).Count(p => p.First && !p.Second);
            clearances.Sort();
            var below = clearances.Count(c => c < level.AgentRadius - 0.02f);
            Console.WriteLine($"{name,-12} cell {cell:0.00}: {found.Count(f => f)}/{found.Length} found ({fine.Count(f => f)} at 0.10, {missed} of those missed); " +
                $"clearance min {clearances[0]:0.000} median {clearances[clearances.Count / 2]:0.000} for radius {level.AgentRadius:0.00}; {below} paths under radius - 0.02");
        }
    }

    static bool[] Found(BenchLevel level, out List<float> clearances)
    {
        var nav = level.Scene.Navigation;
        var path = new NavPath();
        var found = new bool[level.Paths.Length];
        clearances = new List<float>();
        for (var k = 0; k < level.Paths.Length; k++)
        {
            var q = level.Paths[k];
            if (!nav.CalculatePath(q.Start, q.End, path, level.AgentRadius)) continue;
            var end = path.Corners[path.CornerCount - 1];
            found[k] = Flat(end - q.End).Length() <= Arrived;
            if (!found[k]) continue;
            var least = float.PositiveInfinity;
            for (var i = 1; i < path.CornerCount; i++)
                least = MathF.Min(least, Clearance(level, Flat(path.Corners[i - 1]), Flat(path.Corners[i])));
            clearances.Add(least);
        }
        return found;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The leg's least distance to a box in the agent's height band or to the floor's edge.</summary>
    static float Clearance(BenchLevel level, Vector2 a, Vector2 b)
    {
        var floorY = level.FloorMax.Y;
        var least = float.PositiveInfinity;
        foreach (var box in level.Boxes)
        {
            var bottom = box.Center.Y - box.Size.Y * 0.5f;
            var top = box.Center.Y + box.Size.Y * 0.5f;
            if (top <= floorY + NavGrid.StepHeight || bottom >= floorY + NavGrid.AgentHeight) continue;
            least = MathF.Min(least, SegmentToRectangle(a, b, box));
        }
        // The floor's edge: the leg's corners are its extremes.
        foreach (var p in new[] { a, b })
        {
            var edge = MathF.Min(MathF.Min(p.X - level.FloorMin.X, level.FloorMax.X - p.X), MathF.Min(p.Y - level.FloorMin.Z, level.FloorMax.Z - p.Y));
            least = MathF.Min(least, edge);
        }
        return least;
    }

    static float SegmentToRectangle(Vector2 a, Vector2 b, Box box)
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
