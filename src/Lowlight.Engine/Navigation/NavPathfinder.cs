using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// Paths on one <see cref="NavGrid"/>: A* over the cells (eight neighbours, no cutting past a blocked corner), then
/// string pulling so that the path is a few straight corners. Keeps its search arrays between queries, so a query
/// allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    readonly NavGrid grid;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;
    readonly bool[] closed;
    readonly int[] heap;
    readonly float[] f;
    readonly int[] heapIndex;
    readonly List<int> cells = new();
    readonly List<Vector3> turns = new();
    int heapCount;
    int goalCell = -1;
    int stamp;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.CellCount;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new bool[n];
        heap = new int[n];
        f = new float[n];
        heapIndex = new int[n];
    }

    public NavGrid Grid => grid;

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>. Points off the mesh are taken to the nearest
    /// walkable point; a target that cannot be reached from the start is replaced by the nearest point that can
    /// (the path is then partial). False only when the mesh has no walkable cell.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!grid.TryNearest(from, 0, out var start, out var startCell)) return false;
        if (!grid.TryNearest(to, 0, out var end, out var endCell)) return false;
        var partial = false;
        var region = grid.Region[startCell];
        if (grid.Region[endCell] != region)
        {
            grid.TryNearest(to, region, out end, out endCell);
            partial = true;
        }
        path.IsPartial = partial;
        path.Add(start);
        if (startCell == endCell || grid.LineOfSight(start, end))
        {
            path.Add(end);
            return true;
        }
        if (!Search(startCell, endCell))
        {
            path.Add(end);
            return true;
        }
        Pull(start, end, path);
        return true;
    }

    bool Search(int startCell, int goalCell)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); stamp = 1; }
        var nx = grid.Nx;
        var nz = grid.Nz;
        var size = grid.CellSize;
        var gx = goalCell % nx;
        var gz = goalCell / nx;
        heapCount = 0;
        Open(startCell, 0f, -1, Heuristic(startCell % nx, startCell / nx, gx, gz, size));
        while (heapCount > 0)
        {
            var c = Pop();
            if (c == goalCell) { this.goalCell = goalCell; return true; }
            closed[c] = true;
            var ix = c % nx;
            var iz = c / nx;
            var west = ix > 0 && grid.IsWalkable(c - 1);
            var east = ix < nx - 1 && grid.IsWalkable(c + 1);
            var south = iz > 0 && grid.IsWalkable(c - nx);
            var north = iz < nz - 1 && grid.IsWalkable(c + nx);
            var gc = g[c];
            if (west) Relax(c - 1, c, gc + size, ix - 1, iz, gx, gz, size);
            if (east) Relax(c + 1, c, gc + size, ix + 1, iz, gx, gz, size);
            if (south) Relax(c - nx, c, gc + size, ix, iz - 1, gx, gz, size);
            if (north) Relax(c + nx, c, gc + size, ix, iz + 1, gx, gz, size);
            var diagonal = gc + size * Diagonal;
            if (west && south && grid.IsWalkable(c - nx - 1)) Relax(c - nx - 1, c, diagonal, ix - 1, iz - 1, gx, gz, size);
            if (east && south && grid.IsWalkable(c - nx + 1)) Relax(c - nx + 1, c, diagonal, ix + 1, iz - 1, gx, gz, size);
            if (west && north && grid.IsWalkable(c + nx - 1)) Relax(c + nx - 1, c, diagonal, ix - 1, iz + 1, gx, gz, size);
            if (east && north && grid.IsWalkable(c + nx + 1)) Relax(c + nx + 1, c, diagonal, ix + 1, iz + 1, gx, gz, size);
        }
        return false;
    }

    static float Heuristic(int x, int z, int gx, int gz, float size)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance, nudged up a hair so that ties go to the cell nearer the goal.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * size * 1.001f;
    }

    void Relax(int n, int from, float cost, int x, int z, int gx, int gz, float size)
    {
        if (seen[n] != stamp)
        {
            Open(n, cost, from, cost + Heuristic(x, z, gx, gz, size));
            return;
        }
        if (closed[n] || cost >= g[n]) return;
        g[n] = cost;
        parent[n] = from;
        f[n] = cost + Heuristic(x, z, gx, gz, size);
        Up(heapIndex[n]);
    }

    void Open(int n, float cost, int from, float estimate)
    {
        seen[n] = stamp;
        closed[n] = false;
        g[n] = cost;
        parent[n] = from;
        f[n] = estimate;
        heap[heapCount] = n;
        heapIndex[n] = heapCount;
        Up(heapCount++);
    }

    int Pop()
    {
        var top = heap[0];
        heap[0] = heap[--heapCount];
        heapIndex[heap[0]] = 0;
        Down(0);
        return top;
    }

    void Up(int i)
    {
        var item = heap[i];
        var key = f[item];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (f[heap[p]] <= key) break;
            heap[i] = heap[p];
            heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = item;
        heapIndex[item] = i;
    }

    void Down(int i)
    {
        if (heapCount == 0) return;
        var item = heap[i];
        var key = f[item];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= heapCount) break;
            var r = l + 1;
            var m = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[m]] >= key) break;
            heap[i] = heap[m];
            heapIndex[heap[i]] = i;
            i = m;
        }
        heap[i] = item;
        heapIndex[item] = i;
    }

    /// <summary>
    /// String pulling: from the cell path keep the centres of the cells where its direction turns (with the start and
    /// end cells, so that each point sees the next), then walk them from the start, keeping a corner only where the
    /// straight view from the last corner is lost.
    /// </summary>
    void Pull(Vector3 start, Vector3 end, NavPath path)
    {
        cells.Clear();
        for (var c = goalCell; c >= 0; c = parent[c]) cells.Add(c);
        cells.Reverse();
        turns.Clear();
        turns.Add(grid.CellCenter(cells[0]));
        for (var k = 1; k < cells.Count - 1; k++)
            if (cells[k] - cells[k - 1] != cells[k + 1] - cells[k]) turns.Add(grid.CellCenter(cells[k]));
        turns.Add(grid.CellCenter(cells[^1]));
        turns.Add(end);

        var anchor = start;
        var i = 0;
        while (true)
        {
            var j = i;
            while (j + 1 < turns.Count && grid.LineOfSight(anchor, turns[j + 1])) j++;
            if (j == turns.Count - 1)
            {
                path.Add(end);
                return;
            }
            anchor = turns[j];
            if (Vector3.DistanceSquared(anchor, path.Corners[^1]) > 1e-10f) path.Add(anchor);
            i = j + 1;
        }
    }
}
