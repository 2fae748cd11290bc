using Lowlight.Engine.Navigation;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The bake's passes written the plain way, cell by cell, to hold the quick ones to: regions by a flood from each
/// cell not yet numbered, open squares by two sweeps that look every neighbour up with its bounds, run codes by
/// direction tables, and landmark distances by a textbook Dijkstra.
/// </summary>
internal static class PlainBake
{
    /// <summary>The 4-connected regions of the walkable cells, numbered 1 and up in the order of their first cells.</summary>
    public static int[] Regions(NavGrid grid) =>
        Regions(Enumerable.Range(0, grid.CellCount).Select(grid.IsWalkable).ToArray(), grid.Nx, grid.Nz);

    /// <summary>As <see cref="Regions(NavGrid)"/>, for the open cells of any grid of nx by nz cells.</summary>
    public static int[] Regions(bool[] open, int nx, int nz)
    {
        var n = nx * nz;
        var region = new int[n];
        var stack = new Stack<int>();
        var count = 0;
        for (var s = 0; s < n; s++)
        {
            if (!open[s] || region[s] != 0) continue;
            region[s] = ++count;
            stack.Push(s);
            while (stack.TryPop(out var c))
            {
                int x = c % nx, z = c / nx;
                foreach (var (tx, tz) in new[] { (x - 1, z), (x + 1, z), (x, z - 1), (x, z + 1) })
                {
                    if ((uint)tx >= (uint)nx || (uint)tz >= (uint)nz) continue;
                    var t = tz * nx + tx;
                    if (!open[t] || region[t] != 0) continue;
                    region[t] = count;
                    stack.Push(t);
                }
            }
        }
        return region;
    }

    /// <summary>
    /// Each walkable cell's distance in cells (the larger axis, at most 255) to the nearest cell not walkable, a gap's
    /// cell or off the grid; a gap's cell itself 1.
    /// </summary>
    public static byte[] OpenSquares(NavGrid grid)
    {
        int nx = grid.Nx, nz = grid.Nz;
        var square = new byte[nx * nz];
        bool Counted(int c) => grid.IsWalkable(c) && !grid.IsGapCell(c);
        int Near(int x, int z) => (uint)x < (uint)nx && (uint)z < (uint)nz ? square[z * nx + x] : 0;
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                if (Counted(z * nx + x))
                    square[z * nx + x] = (byte)Math.Min(255, 1 + new[] { Near(x - 1, z), Near(x - 1, z - 1), Near(x, z - 1), Near(x + 1, z - 1) }.Min());
        for (var z = nz - 1; z >= 0; z--)
            for (var x = nx - 1; x >= 0; x--)
                if (Counted(z * nx + x))
                    square[z * nx + x] = (byte)Math.Min(square[z * nx + x], 1 + new[] { Near(x + 1, z), Near(x + 1, z + 1), Near(x, z + 1), Near(x - 1, z + 1) }.Min());
        for (var c = 0; c < square.Length; c++)
            if (grid.IsGapCell(c)) square[c] = 1;
        return square;
    }

    /// <summary>
    /// Whether each cell is a subgoal: an open cell beside which a blocked cell (or the grid's outside) sits
    /// diagonally, with both cells between it and that one open.
    /// </summary>
    public static bool[] Corners(NavGrid grid)
    {
        int nx = grid.Nx, nz = grid.Nz;
        bool Open(int x, int z) => (uint)x < (uint)nx && (uint)z < (uint)nz && grid.IsWalkable(z * nx + x);
        var corners = new bool[nx * nz];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                    if (Open(x, z) && Open(x + dx, z) && Open(x, z + dz) && !Open(x + dx, z + dz)) corners[z * nx + x] = true;
        return corners;
    }

    static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    /// <summary>
    /// For each cell and direction (east, west, north, south, north-east, north-west, south-east, south-west): twice
    /// the steps of the run over open cells before a blocked cell or a subgoal, plus 1 when a subgoal ends it. A
    /// diagonal step needs both side cells open. Walked out cell by cell.
    /// </summary>
    public static ushort[] RunCodes(NavGrid grid, NavSubgoalGraph graph)
    {
        int nx = grid.Nx, nz = grid.Nz;
        bool Open(int x, int z) => (uint)x < (uint)nx && (uint)z < (uint)nz && grid.IsWalkable(z * nx + x);
        var codes = new ushort[nx * nz * 8];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                for (var d = 0; d < 8; d++)
                {
                    if (!Open(x, z)) continue;
                    var steps = 0;
                    int px = x, pz = z;
                    while (true)
                    {
                        int tx = px + StepX[d], tz = pz + StepZ[d];
                        if (!Open(tx, tz) || (d >= 4 && (!Open(tx, pz) || !Open(px, tz))))
                        {
                            codes[(z * nx + x) * 8 + d] = (ushort)(steps * 2);
                            break;
                        }
                        if (graph.SubgoalAt(tz * nx + tx) >= 0)
                        {
                            codes[(z * nx + x) * 8 + d] = (ushort)(steps * 2 + 1);
                            break;
                        }
                        steps++;
                        (px, pz) = (tx, tz);
                    }
                }
        return codes;
    }

    /// <summary>
    /// The subgoals cell (x, z) reaches, in the order the graph lists them: along each straight direction the subgoal
    /// that ends its run; along each diagonal the subgoal that ends it, then from every cell of the diagonal the
    /// subgoal ending each of its two straight runs, where that run is no longer than the shortest before it
    /// (one shorter after a find). Every run walked out cell by cell, every diagonal to its end.
    /// </summary>
    public static List<int> Reach(NavGrid grid, NavSubgoalGraph graph, int x, int z)
    {
        int nx = grid.Nx, nz = grid.Nz;
        bool Open(int px, int pz) => (uint)px < (uint)nx && (uint)pz < (uint)nz && grid.IsWalkable(pz * nx + px);
        (int Steps, bool Subgoal) Walk(int px, int pz, int d)
        {
            var steps = 0;
            while (true)
            {
                int tx = px + StepX[d], tz = pz + StepZ[d];
                if (!Open(tx, tz) || (d >= 4 && (!Open(tx, pz) || !Open(px, tz)))) return (steps, false);
                if (graph.SubgoalAt(tz * nx + tx) >= 0) return (steps, true);
                steps++;
                (px, pz) = (tx, tz);
            }
        }
        var found = new List<int>();
        void Add(int px, int pz, int d, int steps) => found.Add(graph.SubgoalAt((pz + steps * StepZ[d]) * nx + px + steps * StepX[d]));
        for (var d = 0; d < 4; d++)
            if (Walk(x, z, d) is (var s, true)) Add(x, z, d, s + 1);
        for (var d = 4; d < 8; d++)
        {
            var alongX = StepX[d] > 0 ? 0 : 1;
            var alongZ = StepZ[d] > 0 ? 2 : 3;
            var maxX = Walk(x, z, alongX).Steps;
            var maxZ = Walk(x, z, alongZ).Steps;
            var (steps, hit) = Walk(x, z, d);
            if (hit) Add(x, z, d, steps + 1);
            for (var i = 1; i <= steps; i++)
            {
                int px = x + i * StepX[d], pz = z + i * StepZ[d];
                foreach (var (along, isX) in new[] { (alongX, true), (alongZ, false) })
                {
                    var (j, end) = Walk(px, pz, along);
                    var max = isX ? maxX : maxZ;
                    if (j <= max && end)
                    {
                        Add(px, pz, along, j + 1);
                        j--;
                    }
                    if (isX) maxX = Math.Min(maxX, j);
                    else maxZ = Math.Min(maxZ, j);
                }
            }
        }
        return found;
    }

    /// <summary>The distance over the graph's edges from one subgoal to every subgoal (infinite where unreached).</summary>
    public static float[] Distances(NavSubgoalGraph graph, int from)
    {
        var d = new float[graph.SubgoalCount];
        Array.Fill(d, float.PositiveInfinity);
        d[from] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out var c, out var g))
        {
            if (g > d[c]) continue;
            for (var k = graph.EdgeStart[c]; k < graph.EdgeStart[c + 1]; k++)
            {
                var t = graph.EdgeTarget[k];
                var cost = g + graph.EdgeCost[k];
                if (cost >= d[t]) continue;
                d[t] = cost;
                queue.Enqueue(t, cost);
            }
        }
        return d;
    }
}
