using System.Numerics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The reference the path search is held to: a plain A* over every cell of a baked grid (eight neighbours, no
/// cutting past a blocked corner, octile costs, an exact heuristic weight of 1), so its length over the cells is the
/// shortest there is; then the same string pulling rule as the game's paths, by cell-centre line of sight.
/// The benchmarks' path quality report uses it too (linked into the bench project).
/// </summary>
internal static class ExactGridSearch
{
    const float Diagonal = 1.41421356f;

    /// <summary>The shortest path over the cells between two cells, in world units, with its cells; null when none.</summary>
    public static (float Length, List<int> Cells)? Shortest(NavGrid grid, int start, int goal)
    {
        var n = grid.CellCount;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var parent = new int[n];
        var closed = new bool[n];
        var open = new PriorityQueue<int, float>();
        g[start] = 0f;
        parent[start] = -1;
        open.Enqueue(start, Heuristic(grid, start, goal));
        while (open.TryDequeue(out var c, out _))
        {
            if (closed[c]) continue;
            closed[c] = true;
            if (c == goal)
            {
                var cells = new List<int>();
                for (var k = goal; k >= 0; k = parent[k]) cells.Add(k);
                cells.Reverse();
                return (g[goal] * grid.CellSize, cells);
            }
            int x = c % grid.Nx, z = c / grid.Nx;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Open(grid, x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!Open(grid, x + dx, z) || !Open(grid, x, z + dz))) continue;
                    var t = (z + dz) * grid.Nx + x + dx;
                    var cost = g[c] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (closed[t] || cost >= g[t]) continue;
                    g[t] = cost;
                    parent[t] = c;
                    open.Enqueue(t, cost + Heuristic(grid, t, goal));
                }
        }
        return null;
    }

    /// <summary>The string-pulled length of a path over cells, from the exact start point to the exact end point.</summary>
    public static float PulledLength(NavGrid grid, List<int> cells, Vector3 start, Vector3 end)
    {
        var turns = cells.Select(grid.CellCenter).Append(end).ToList();
        var anchor = start;
        var length = 0f;
        var i = 0;
        while (true)
        {
            var j = i;
            while (j + 1 < turns.Count && grid.LineOfSight(anchor, turns[j + 1])) j++;
            if (j == turns.Count - 1) return length + Flat(anchor, end);
            length += Flat(anchor, turns[j]);
            anchor = turns[j];
            i = j + 1;
        }
    }

    /// <summary>The shortest way through any of the cell centres, each leg in view.</summary>
    public static float BestPulledLength(NavGrid grid, List<int> cells, Vector3 start, Vector3 end)
    {
        var points = new List<Vector3> { start };
        points.AddRange(cells.Select(grid.CellCenter));
        points.Add(end);
        var shortest = new float[points.Count];
        Array.Fill(shortest, float.PositiveInfinity);
        shortest[0] = 0f;
        for (var j = 1; j < points.Count; j++)
            for (var i = 0; i < j; i++)
            {
                var through = shortest[i] + Flat(points[i], points[j]);
                if (through < shortest[j] && grid.LineOfSight(points[i], points[j])) shortest[j] = through;
            }
        return shortest[^1];
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static bool Open(NavGrid grid, int x, int z) => (uint)x < (uint)grid.Nx && (uint)z < (uint)grid.Nz && grid.IsWalkable(z * grid.Nx + x);

    static float Heuristic(NavGrid grid, int a, int b)
    {
        var dx = Math.Abs(a % grid.Nx - b % grid.Nx);
        var dz = Math.Abs(a / grid.Nx - b / grid.Nx);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }
}
