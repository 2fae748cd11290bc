using System.Numerics;
using Lowlight.Bench.Physics;
using Lowlight.Engine;

namespace Lowlight.Bench.Navigation;

public static class NavQuality
{
    const float Diagonal = 1.41421356f;

    public static void Run(string[] levels, float[] cells)
    {
        var path = new NavPath();
        foreach (var name in levels)
            foreach (var cell in cells)
            {
                var level = BenchLevel.Load(name, cell);
                var nav = level.Scene.Navigation;
                var mesh = nav.MeshFor(level.AgentRadius)!;
                var grid = mesh.Grid;
                var alt = new List<(float g1, float g2, float g3, float e3)>();
                var detail = new List<(float r, int i, float ours, float optOwn, float e3)>();
                var ratios = new List<(float r, int i, float ours, float exact, float cellLen)>();
                for (var i = 0; i < level.Paths.Length; i++)
                {
                    var q = level.Paths[i];
                    nav.CalculatePath(q.Start, q.End, path, level.AgentRadius);
                    grid.TryNearest(q.Start, 0, out var start, out var startCell);
                    grid.TryNearest(q.End, grid.Region[startCell], out var end, out var endCell);
                    var exact = Shortest(grid, startCell, endCell);
                    if (exact == null) continue;
                    var pulled = PulledLength(grid, exact.Value.Cells, start, end);
                    if (mesh.cells.Count > 0)
                    {
                        var dense = Dense(mesh, mesh.cells);
                        var g1 = Greedy(grid, dense, start, end);
                        var rev = new List<int>(dense); rev.Reverse();
                        var g2 = MathF.Min(g1, Greedy(grid, rev, end, start));
                        var g3 = Optimal(grid, dense, start, end);
                        var e3 = Optimal(grid, exact.Value.Cells, start, end);
                        alt.Add((g1 / e3, g2 / e3, g3 / e3, path.Length / e3));
                        detail.Add((path.Length / e3, i, path.Length, g3, e3));
                    }
                    ratios.Add((path.Length / pulled, i, path.Length, pulled, exact.Value.Length));
                }
                var sorted = ratios.OrderBy(r => r.r).ToList();
                Console.WriteLine($"{name,-12} cell {cell:0.00}: n {sorted.Count} min {sorted[0].r:0.0000} median {sorted[sorted.Count / 2].r:0.0000} max {sorted[^1].r:0.0000} sum ours/exact {ratios.Sum(r => r.ours) / ratios.Sum(r => r.exact):0.0000}");
                foreach (var (label, sel) in new (string, Func<(float g1, float g2, float g3, float e3), float>)[] { ("ours/e3", a => a.e3), ("greedy dense/e3", a => a.g1), ("two-way/e3", a => a.g2), ("opt dense/e3", a => a.g3) })
                {
                    var v = alt.Select(sel).OrderBy(x => x).ToList();
                    Console.WriteLine($"   {label,-16} min {v[0]:0.0000} median {v[v.Count / 2]:0.0000} max {v[^1]:0.0000}");
                }
                foreach (var w in detail.OrderBy(d => d.r).TakeLast(3))
                {
                    Console.WriteLine($"   worst q{w.i}: ours {w.ours:0.000} opt own cells {w.optOwn:0.000} e3 {w.e3:0.000}");
                    if (Environment.GetEnvironmentVariable("SHOW") != "1") continue;
                    var q = level.Paths[w.i];
                    nav.CalculatePath(q.Start, q.End, path, level.AgentRadius);
                    Console.WriteLine("     ours: " + string.Join(" ", path.Corners.Select(c => $"({(c.X - grid.MinX) / grid.CellSize:0.0},{(c.Z - grid.MinZ) / grid.CellSize:0.0})")));
                    grid.TryNearest(q.Start, 0, out var st, out var sc);
                    grid.TryNearest(q.End, grid.Region[sc], out var en, out var ec);
                    var ex = Shortest(grid, sc, ec)!.Value.Cells;
                    Console.WriteLine("     e3:   " + string.Join(" ", OptimalCorners(grid, ex, st, en).Select(c => $"({(c.X - grid.MinX) / grid.CellSize:0.0},{(c.Z - grid.MinZ) / grid.CellSize:0.0})")));
                    var own = Dense(mesh, mesh.cells);
                    Console.WriteLine("     own:  " + string.Join(" ", OptimalCorners(grid, own, st, en).Select(c => $"({(c.X - grid.MinX) / grid.CellSize:0.0},{(c.Z - grid.MinZ) / grid.CellSize:0.0})")));
                }
            }
    }

    static (float Length, List<int> Cells)? Shortest(NavGrid grid, int start, int goal)
    {
        var n = grid.CellCount;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var parent = new int[n];
        var closed = new bool[n];
        var open = new PriorityQueue<int, float>();
        g[start] = 0f;
        parent[start] = -1;
        open.Enqueue(start, H(grid, start, goal));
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
                    open.Enqueue(t, cost + H(grid, t, goal));
                }
        }
        return null;
    }

    static float PulledLength(NavGrid grid, List<int> cells, Vector3 start, Vector3 end)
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

    static List<int> Dense(NavPathfinder mesh, List<int> cells)
    {
        var nx = mesh.Grid.Nx;
        var dense = new List<int> { cells[0] };
        for (var k = 1; k < cells.Count; k++)
        {
            int ax = cells[k - 1] % nx, az = cells[k - 1] / nx, bx = cells[k] % nx, bz = cells[k] / nx;
            mesh.graph.TryBend(ax, az, bx, bz, out var tx, out var tz);
            Walk(dense, nx, ax, az, tx, tz);
            Walk(dense, nx, tx, tz, bx, bz);
        }
        return dense;
    }

    static void Walk(List<int> dense, int nx, int ax, int az, int bx, int bz)
    {
        int sx = Math.Sign(bx - ax), sz = Math.Sign(bz - az);
        while (ax != bx || az != bz) { ax += sx; az += sz; dense.Add(az * nx + ax); }
    }

    static float Greedy(NavGrid grid, List<int> cells, Vector3 start, Vector3 end) => PulledLength(grid, cells, start, end);

    static float Optimal(NavGrid grid, List<int> cells, Vector3 start, Vector3 end)
    {
        var pts = new List<Vector3> { start };
        pts.AddRange(cells.Skip(1).Take(cells.Count - 2).Select(grid.CellCenter));
        pts.Add(end);
        var best = new float[pts.Count];
        Array.Fill(best, float.PositiveInfinity);
        best[0] = 0;
        for (var j = 1; j < pts.Count; j++)
            for (var i = j - 1; i >= 0; i--)
            {
                if (best[i] + Flat(pts[i], pts[j]) >= best[j]) continue;
                if (grid.LineOfSight(pts[i], pts[j])) best[j] = best[i] + Flat(pts[i], pts[j]);
            }
        return best[^1];
    }

    static List<Vector3> OptimalCorners(NavGrid grid, List<int> cells, Vector3 start, Vector3 end)
    {
        var pts = new List<Vector3> { start };
        pts.AddRange(cells.Select(grid.CellCenter));
        pts.Add(end);
        var best = new float[pts.Count];
        var from = new int[pts.Count];
        Array.Fill(best, float.PositiveInfinity);
        best[0] = 0;
        for (var j = 1; j < pts.Count; j++)
            for (var i = 0; i < j; i++)
            {
                var t = best[i] + Flat(pts[i], pts[j]);
                if (t < best[j] && grid.LineOfSight(pts[i], pts[j])) { best[j] = t; from[j] = i; }
            }
        var list = new List<Vector3>();
        for (var k = pts.Count - 1; k > 0; k = from[k]) list.Add(pts[k]);
        list.Add(pts[0]);
        list.Reverse();
        return list;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    static bool Open(NavGrid grid, int x, int z) => (uint)x < (uint)grid.Nx && (uint)z < (uint)grid.Nz && grid.IsWalkable(z * grid.Nx + x);
    static float H(NavGrid grid, int a, int b)
    {
        var dx = Math.Abs(a % grid.Nx - b % grid.Nx);
        var dz = Math.Abs(a / grid.Nx - b / grid.Nx);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }
}
