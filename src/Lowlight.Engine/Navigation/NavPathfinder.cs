using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// Paths on one <see cref="NavGrid"/>: a jump point search (A* over the cells with eight neighbours and no cutting
/// past a blocked corner, jumping along straight and diagonal runs), then string pulling so that the path is a few
/// straight corners. Keeps its search state between queries, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    readonly NavGrid grid;
    readonly NavJumpTable jumps;
    readonly ushort[] cellX;
    readonly ushort[] cellZ;
    readonly bool[] open;
    readonly Node[] nodes;
    HeapItem[] heap;
    readonly List<int> cells = new();
    readonly List<Vector3> turns = new();
    int heapCount;
    int stamp;
    int goalCell = -1;
    int goalX, goalZ;

    /// <summary>The search state of one cell; the stamps say which query it belongs to.</summary>
    struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    readonly record struct HeapItem(float F, int Cell);

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        jumps = new NavJumpTable(grid);
        var n = grid.CellCount;
        // Cell coordinates by index: the search would otherwise divide for them at every step.
        cellX = new ushort[n];
        cellZ = new ushort[n];
        open = new bool[n];
        for (var i = 0; i < n; i++)
        {
            cellX[i] = (ushort)(i % grid.Nx);
            cellZ[i] = (ushort)(i / grid.Nx);
            open[i] = grid.IsWalkable(i);
        }
        nodes = new Node[n];
        heap = new HeapItem[Math.Max(16, n / 4)];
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
        var region = grid.Region[startCell];
        if (grid.Region[endCell] != region)
        {
            grid.TryNearest(to, region, out end, out endCell);
            path.IsPartial = true;
        }
        path.Add(start);
        if (startCell == endCell || grid.LineOfSight(start, end) || !Search(startCell, endCell))
        {
            path.Add(end);
            return true;
        }
        Pull(start, end, path);
        return true;
    }

    bool Search(int startCell, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        goalX = cellX[goal];
        goalZ = cellZ[goal];
        heapCount = 0;
        ref var first = ref nodes[startCell];
        first.G = 0f;
        first.Parent = -1;
        first.Seen = stamp;
        Push(Heuristic(cellX[startCell], cellZ[startCell]), startCell);
        Span<int> directions = stackalloc int[16];
        while (heapCount > 0)
        {
            var c = Pop();
            ref var node = ref nodes[c];
            // A cell may sit in the heap more than once; only its best entry counts.
            if (node.Closed == stamp) continue;
            if (c == goal)
            {
                goalCell = goal;
                return true;
            }
            node.Closed = stamp;
            int x = cellX[c];
            int z = cellZ[c];
            var count = Directions(node.Parent, x, z, directions);
            for (var k = 0; k < count; k++)
            {
                var jump = jumps.Jump(x + directions[2 * k], z + directions[2 * k + 1], directions[2 * k], directions[2 * k + 1], goalX, goalZ);
                if (jump < 0) continue;
                ref var next = ref nodes[jump];
                if (next.Closed == stamp) continue;
                int jx = cellX[jump];
                int jz = cellZ[jump];
                var cost = node.G + Octile(Math.Abs(jx - x), Math.Abs(jz - z));
                if (next.Seen == stamp && cost >= next.G) continue;
                next.G = cost;
                next.Parent = c;
                next.Seen = stamp;
                Push(cost + Heuristic(jx, jz), jump);
            }
        }
        return false;
    }

    /// <summary>The directions worth searching from a cell, given the one it was reached in (pruned neighbours).</summary>
    int Directions(int parent, int x, int z, Span<int> d)
    {
        var n = 0;
        if (parent < 0)
        {
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!Walkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!Walkable(x + dx, z) || !Walkable(x, z + dz))) continue;
                    d[n++] = dx; d[n++] = dz;
                }
            return n / 2;
        }
        var sx = Math.Sign(x - cellX[parent]);
        var sz = Math.Sign(z - cellZ[parent]);
        if (sx != 0 && sz != 0)
        {
            var alongZ = Walkable(x, z + sz);
            var alongX = Walkable(x + sx, z);
            if (alongZ) { d[n++] = 0; d[n++] = sz; }
            if (alongX) { d[n++] = sx; d[n++] = 0; }
            if (alongZ && alongX && Walkable(x + sx, z + sz)) { d[n++] = sx; d[n++] = sz; }
        }
        else if (sx != 0)
        {
            var ahead = Walkable(x + sx, z);
            var up = Walkable(x, z + 1);
            var down = Walkable(x, z - 1);
            if (ahead)
            {
                d[n++] = sx; d[n++] = 0;
                if (up && Walkable(x + sx, z + 1)) { d[n++] = sx; d[n++] = 1; }
                if (down && Walkable(x + sx, z - 1)) { d[n++] = sx; d[n++] = -1; }
            }
            if (up) { d[n++] = 0; d[n++] = 1; }
            if (down) { d[n++] = 0; d[n++] = -1; }
        }
        else
        {
            var ahead = Walkable(x, z + sz);
            var right = Walkable(x + 1, z);
            var left = Walkable(x - 1, z);
            if (ahead)
            {
                d[n++] = 0; d[n++] = sz;
                if (right && Walkable(x + 1, z + sz)) { d[n++] = 1; d[n++] = sz; }
                if (left && Walkable(x - 1, z + sz)) { d[n++] = -1; d[n++] = sz; }
            }
            if (right) { d[n++] = 1; d[n++] = 0; }
            if (left) { d[n++] = -1; d[n++] = 0; }
        }
        return n / 2;
    }

    bool Walkable(int x, int z) => (uint)x < (uint)grid.Nx && (uint)z < (uint)grid.Nz && open[z * grid.Nx + x];

    float Octile(int dx, int dz) => (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * grid.CellSize;

    // Octile distance weighted by 1.1: the search opens far fewer cells, and a path can come out at most 10 % longer
    // than the shortest (about 0.3 % on a cluttered test level), before string pulling straightens it.
    float Heuristic(int x, int z) => Octile(Math.Abs(x - goalX), Math.Abs(z - goalZ)) * 1.1f;

    void Push(float f, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heap[p].F <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapItem(f, cell);
    }

    int Pop()
    {
        var top = heap[0].Cell;
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= heapCount) break;
            var r = l + 1;
            var m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= last.F) break;
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// <summary>
    /// String pulling: the centres of the jump points (from the start cell to the end cell, each in straight view of
    /// the next), walked from the start, keeping a corner only where the straight view from the last corner is lost.
    /// </summary>
    void Pull(Vector3 start, Vector3 end, NavPath path)
    {
        cells.Clear();
        for (var c = goalCell; c >= 0; c = nodes[c].Parent) cells.Add(c);
        turns.Clear();
        for (var k = cells.Count - 1; k >= 0; k--) turns.Add(grid.CellCenter(cells[k]));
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
