using System.Numerics;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Navigation;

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
        var least = TrueClearance.Least([new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y)], level.Boxes, level.FloorMax.Y);
        // The floor's edge: the leg's corners are its extremes.
        foreach (var p in new[] { a, b })
        {
            var edge = MathF.Min(MathF.Min(p.X - level.FloorMin.X, level.FloorMax.X - p.X), MathF.Min(p.Y - level.FloorMin.Z, level.FloorMax.Z - p.Y));
            least = MathF.Min(least, edge);
        }
        return least;
    }
}
