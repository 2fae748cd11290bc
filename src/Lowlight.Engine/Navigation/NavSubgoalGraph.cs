using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// The cached subgoals of one <see cref="NavGrid"/>, built once per mesh: every walkable cell at the outside corner
/// of a blocked area (the only places a shortest path over the cells ever needs to turn), and between them the
/// pairs that reach each other along a straight-then-diagonal run with no other subgoal in the way. A path search
/// over these few thousand corners costs about the same on any level, where a search over the cells costs as much
/// as the level's clutter makes it.
/// </summary>
/// <remarks>
/// Moves are the eight neighbours, a diagonal step needing both side cells open, with octile costs in cell units.
/// For each cell and direction the clearance says how many steps lead on before a blocked cell or a subgoal, and
/// which of the two stops the run: code = steps * 2 + 1 when a subgoal is the next cell, steps * 2 otherwise.
/// </remarks>
internal sealed class NavSubgoalGraph
{
    public const float Diagonal = 1.41421356f;
    public const int Landmarks = 16;
    /// <summary>Subgoals above which a graph gets half as many distinct landmarks.</summary>
    public const int LargeGraph = 8000;

    // East, west, north, south, then the diagonals north-east, north-west, south-east, south-west.
    static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    readonly int nx, nz;
    readonly bool[] open;
    readonly ushort[] clearance;
    readonly int[] subgoalOfCell;
    readonly ParallelOptions threads;
    int[] found = new int[64];

    public NavSubgoalGraph(NavGrid grid)
    {
        nx = grid.Nx;
        nz = grid.Nz;
        if (nx > 32000 || nz > 32000)
            throw new InvalidOperationException($"a navigation mesh of {nx} x {nz} cells is too large; use larger cells");
        var n = nx * nz;
        threads = NavBakeThreads.For(n);
        open = new bool[n];
        var region = grid.Region;
        for (var i = 0; i < n; i++) open[i] = region[i] != 0;

        subgoalOfCell = new int[n];
        Parallel.For(0, nz, threads, MarkCorners);
        var count = 0;
        for (var c = 0; c < n; c++)
            if (subgoalOfCell[c] == 0) subgoalOfCell[c] = count++;
        SubgoalX = new ushort[count];
        SubgoalZ = new ushort[count];
        for (int c = 0, k = 0; c < n; c++)
            if (subgoalOfCell[c] >= 0)
            {
                SubgoalX[k] = (ushort)(c % nx);
                SubgoalZ[k++] = (ushort)(c / nx);
            }

        clearance = BuildClearance();
        (EdgeStart, EdgeTarget, EdgeCost, EdgeSees) = BuildEdges(count, grid);
        LandmarkDistance = BuildLandmarks(count);
    }

    public int Nx => nx;
    public int SubgoalCount => SubgoalX.Length;
    public ushort[] SubgoalX { get; }
    public ushort[] SubgoalZ { get; }
    /// <summary>The edges of subgoal i are EdgeTarget[EdgeStart[i] .. EdgeStart[i + 1]), with their octile costs.</summary>
    public int[] EdgeStart { get; }
    public int[] EdgeTarget { get; }
    public float[] EdgeCost { get; }
    /// <summary>Whether the two ends of an edge see each other straight (the path needs no bend between them).</summary>
    public bool[] EdgeSees { get; }

    /// <summary>
    /// The distance over the graph from each of <see cref="Landmarks"/> far-apart subgoals to every subgoal, at
    /// [subgoal * Landmarks + landmark], infinite where it cannot be reached. The difference of two such distances
    /// is a lower bound of the distance between two subgoals that sees round walls, where the straight-line bound
    /// does not.
    /// </summary>
    public float[] LandmarkDistance { get; }

    /// <summary>Each cell's eight run codes, at [cell * 8 + direction], for checks that hold them to a plain fill.</summary>
    internal ReadOnlySpan<ushort> RunCodes => clearance;

    /// <summary>The subgoal at a cell, or -1.</summary>
    public int SubgoalAt(int cell) => subgoalOfCell[cell];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Marks the corners of row z with 0, every other cell with -1. A corner is an open cell beside which a blocked
    /// cell sits diagonally with both cells between open (off the grid counts as blocked for those two).
    /// </summary>
    void MarkCorners(int z)
    {
        var row = z * nx;
        var o = open;
        var marks = subgoalOfCell;
        if (z == 0 || z == nz - 1 || nx < 3)
        {
            for (var x = 0; x < nx; x++) marks[row + x] = IsCorner(x, z) ? 0 : -1;
            return;
        }
        marks[row] = IsCorner(0, z) ? 0 : -1;
        // Inside the grid every neighbour is there: all eight read, and the answer worked out without a branch
        // on them (they fall either way at random along a cluttered row).
        for (var c = row + 1; c < row + nx - 1; c++)
        {
            bool west = o[c - 1], east = o[c + 1];
            var corner = o[c] & ((o[c - nx] & ((west & !o[c - nx - 1]) | (east & !o[c - nx + 1])))
                | (o[c + nx] & ((west & !o[c + nx - 1]) | (east & !o[c + nx + 1]))));
            marks[c] = corner ? 0 : -1;
        }
        marks[row + nx - 1] = IsCorner(nx - 1, z) ? 0 : -1;
    }

    /// <summary>Whether cell (x, z) is a corner, any neighbour off the grid counting as blocked.</summary>
    bool IsCorner(int x, int z)
    {
        var c = z * nx + x;
        if (!open[c]) return false;
        var west = x > 0 && open[c - 1];
        var east = x + 1 < nx && open[c + 1];
        if (z > 0 && open[c - nx] && ((west && !open[c - nx - 1]) || (east && !open[c - nx + 1]))) return true;
        return z + 1 < nz && open[c + nx] && ((west && !open[c + nx - 1]) || (east && !open[c + nx + 1]));
    }

    /// <summary>
    /// Every direction's code continues the next cell's in that direction, so the cells are filled in an order that
    /// has that next cell done: a sweep up the rows for the directions that look down (and along each row both ways
    /// for east and west), beside a sweep down the rows for those that look up. The two meet only once, mid-grid.
    /// </summary>
    /// <remarks>
    /// Off the grid, blocked, or a diagonal past a blocked side: nowhere to go, and the code stays 0. Each direction
    /// is written out with its own neighbours, which a loop over the directions would look up cell by cell.
    /// </remarks>
    ushort[] BuildClearance()
    {
        var codes = new ushort[nx * nz * 8];
        Parallel.Invoke(threads, () => SweepUp(codes), () => SweepDown(codes));
        return codes;
    }

    /// <summary>The code of a run that steps on into cell t in direction d: 1 when t is a subgoal, else t's own plus a step.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    ushort Into(ushort[] codes, int t, int d) => (ushort)(subgoalOfCell[t] >= 0 ? 1 : codes[t * 8 + d] + 2);

    /// <summary>West, south, south-east and south-west up the rows, then east back along each row.</summary>
    void SweepUp(ushort[] codes)
    {
        for (var z = 0; z < nz; z++)
        {
            var row = z * nx;
            for (var x = 0; x < nx; x++)
            {
                var c = row + x;
                if (!open[c]) continue;
                var west = x > 0 && open[c - 1];
                var east = x + 1 < nx && open[c + 1];
                if (west) codes[c * 8 + 1] = Into(codes, c - 1, 1);
                if (z == 0) continue;
                var s = c - nx;
                if (!open[s]) continue;
                codes[c * 8 + 3] = Into(codes, s, 3);
                if (east && open[s + 1]) codes[c * 8 + 6] = Into(codes, s + 1, 6);
                if (west && open[s - 1]) codes[c * 8 + 7] = Into(codes, s - 1, 7);
            }
            for (var x = nx - 2; x >= 0; x--)
            {
                var c = row + x;
                if (open[c] && open[c + 1]) codes[c * 8] = Into(codes, c + 1, 0);
            }
        }
    }

    /// <summary>North, north-east and north-west down the rows.</summary>
    void SweepDown(ushort[] codes)
    {
        for (var z = nz - 2; z >= 0; z--)
        {
            var row = z * nx;
            for (var x = 0; x < nx; x++)
            {
                var c = row + x;
                var n = c + nx;
                if (!open[c] || !open[n]) continue;
                codes[c * 8 + 2] = Into(codes, n, 2);
                if (x + 1 < nx && open[c + 1] && open[n + 1]) codes[c * 8 + 4] = Into(codes, n + 1, 4);
                if (x > 0 && open[c - 1] && open[n - 1]) codes[c * 8 + 5] = Into(codes, n - 1, 5);
            }
        }
    }

    /// <summary>Each subgoal's reach, joined both ways, each pair once.</summary>
    (int[] Start, int[] Target, float[] Cost, bool[] Sees) BuildEdges(int count, NavGrid grid)
    {
        var reachOf = new int[count][];
        Parallel.For(0, count, threads, () => new int[64], (i, _, buffer) =>
        {
            var reached = Reach(SubgoalX[i], SubgoalZ[i], ref buffer);
            reachOf[i] = buffer.AsSpan(0, reached).ToArray();
            return buffer;
        }, _ => { });
        // Both ways: each subgoal's list holds what it reaches and what reaches it.
        var degree = new int[count + 1];
        for (var i = 0; i < count; i++)
            foreach (var j in reachOf[i])
                if (j != i)
                {
                    degree[i + 1]++;
                    degree[j + 1]++;
                }
        for (var i = 0; i < count; i++) degree[i + 1] += degree[i];
        var listed = new int[degree[count]];
        var fill = new int[count];
        for (var i = 0; i < count; i++)
            foreach (var j in reachOf[i])
                if (j != i)
                {
                    listed[degree[i] + fill[i]++] = j;
                    listed[degree[j] + fill[j]++] = i;
                }
        // A pair found from both ends is listed twice: keep one.
        var unique = new int[count];
        Parallel.For(0, count, threads, i =>
        {
            var from = degree[i];
            var to = degree[i + 1];
            Array.Sort(listed, from, to - from);
            var write = from;
            for (var k = from; k < to; k++)
                if (k == from || listed[k] != listed[k - 1]) listed[write++] = listed[k];
            unique[i] = write - from;
        });
        var start = new int[count + 1];
        for (var i = 0; i < count; i++) start[i + 1] = start[i] + unique[i];
        var targets = new int[start[count]];
        var costs = new float[start[count]];
        Parallel.For(0, count, threads, i =>
        {
            Array.Copy(listed, degree[i], targets, start[i], unique[i]);
            for (var k = start[i]; k < start[i + 1]; k++)
                costs[k] = Octile(SubgoalX[targets[k]] - SubgoalX[i], SubgoalZ[targets[k]] - SubgoalZ[i]);
        });
        var write = start[count];
        var sees = new bool[write];
        var r = Sparsen(count, start, targets, costs, sees);
        StraightenCosts(grid, r.Start, r.Target, r.Cost, r.Sees);
        return r;
    }

    /// <summary>
    /// An edge whose two corners see each other costs the straight distance between them, the length the path
    /// will have there once pulled: of two routes equally long over the cells, the search then takes the one that
    /// pulls shorter (round the other side of a box, often). The others keep their length over the cells.
    /// </summary>
    /// <remarks>
    /// Each pair is looked at once, from its lower end, and both its edges get the one answer: the costs stay the
    /// same both ways, as the landmark bound needs.
    /// </remarks>
    void StraightenCosts(NavGrid grid, int[] start, int[] target, float[] cost, bool[] sees)
    {
        var count = SubgoalX.Length;
        Parallel.For(0, count, threads, a =>
        {
            var from = grid.CellCenter(SubgoalZ[a] * nx + SubgoalX[a]);
            for (var k = start[a]; k < start[a + 1]; k++)
            {
                var b = target[k];
                if (b < a) continue;
                int dx = SubgoalX[b] - SubgoalX[a], dz = SubgoalZ[b] - SubgoalZ[a];
                var back = Array.BinarySearch(target, start[b], start[b + 1] - start[b], a);
                if (dx == 0 || dz == 0 || Math.Abs(dx) == Math.Abs(dz)) sees[k] = sees[back] = true;
                else if (grid.LineOfSight(from, grid.CellCenter(SubgoalZ[b] * nx + SubgoalX[b])))
                {
                    cost[k] = cost[back] = Straight(dx, dz);
                    sees[k] = sees[back] = true;
                }
            }
        });
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Straight(int dx, int dz) => MathF.Sqrt(dx * dx + dz * dz);

    /// <summary>
    /// Drops every edge that two strictly shorter edges through a third subgoal match in length (a corner rounded
    /// into steps joins each step to the next few, mostly at no saving): distances over the graph stay the same,
    /// and the search relaxes far fewer edges.
    /// </summary>
    (int[] Start, int[] Target, float[] Cost, bool[] Sees) Sparsen(int count, int[] start, int[] targets, float[] costs, bool[] sees)
    {
        const float Slack = 1e-3f;
        var keep = new bool[targets.Length];
        // Each subgoal's own edges, side by side; the scratch of direct costs comes back to NaN after each.
        Parallel.For(0, count, threads, () => NaNs(count), (a, _, direct) =>
        {
            for (var k = start[a]; k < start[a + 1]; k++) direct[targets[k]] = costs[k];
            for (var k = start[a]; k < start[a + 1]; k++)
            {
                var b = targets[k];
                var ab = costs[k];
                for (var m = start[b]; m < start[b + 1]; m++)
                {
                    var c = targets[m];
                    var ac = direct[c];
                    // NaN when c is not a's neighbour: the comparison fails.
                    if (c != a && ab + costs[m] <= ac + Slack) direct[c] = float.NegativeInfinity;
                }
            }
            for (var k = start[a]; k < start[a + 1]; k++)
            {
                keep[k] = !float.IsNegativeInfinity(direct[targets[k]]);
                direct[targets[k]] = float.NaN;
            }
            return direct;
        }, _ => { });
        var kept = 0;
        foreach (var k in keep)
            if (k) kept++;
        var newStart = new int[count + 1];
        var newTargets = new int[kept];
        var newCosts = new float[kept];
        var newSees = new bool[kept];
        var write = 0;
        for (var a = 0; a < count; a++)
        {
            newStart[a] = write;
            for (var k = start[a]; k < start[a + 1]; k++)
                if (keep[k])
                {
                    newTargets[write] = targets[k];
                    newSees[write] = sees[k];
                    newCosts[write++] = costs[k];
                }
        }
        newStart[count] = write;
        return (newStart, newTargets, newCosts, newSees);
    }

    static float[] NaNs(int count)
    {
        var values = new float[count];
        Array.Fill(values, float.NaN);
        return values;
    }

    /// <summary>
    /// Landmarks spread over the largest connected part of the graph, each the subgoal farthest in a straight line
    /// (octile) from those chosen before it (the first is the farthest from the part's first subgoal), and their
    /// distances over the graph found side by side. Smaller parts keep infinite distances.
    /// </summary>
    float[] BuildLandmarks(int count)
    {
        var distances = new float[count * Landmarks];
        Array.Fill(distances, float.PositiveInfinity);
        if (count == 0) return distances;

        // The largest part, by a first search from every subgoal not reached yet.
        var part = new int[count];
        Array.Fill(part, -1);
        int best = 0, bestSize = 0, parts = 0;
        var stack = new Stack<int>();
        for (var i = 0; i < count; i++)
        {
            if (part[i] >= 0) continue;
            var size = 0;
            part[i] = parts;
            stack.Push(i);
            while (stack.TryPop(out var c))
            {
                size++;
                for (var k = EdgeStart[c]; k < EdgeStart[c + 1]; k++)
                    if (part[EdgeTarget[k]] < 0)
                    {
                        part[EdgeTarget[k]] = parts;
                        stack.Push(EdgeTarget[k]);
                    }
            }
            if (size > bestSize) { bestSize = size; best = i; }
            parts++;
        }

        // Picked by straight distance rather than by distance over the graph, so no pick waits for a search.
        var largest = part[best];
        var nearest = new float[count];
        for (var i = 0; i < count; i++) nearest[i] = part[i] == largest ? float.PositiveInfinity : -1f;
        // A large graph gets half as many, each twice over: its paths are searched a little wider, where its bake
        // would take a good part longer.
        var distinct = count > LargeGraph ? Landmarks / 2 : Landmarks;
        var picks = new int[distinct];
        var pick = FarthestFrom(best, nearest);
        for (var i = 0; i < count; i++)
            if (nearest[i] >= 0f) nearest[i] = float.PositiveInfinity;
        for (var l = 0; l < distinct; l++)
        {
            picks[l] = pick;
            pick = FarthestFrom(pick, nearest);
        }
        var columns = new float[distinct][];
        var links = new Link[EdgeTarget.Length];
        var longest = 0f;
        for (var k = 0; k < links.Length; k++)
        {
            links[k] = new Link(EdgeTarget[k], EdgeCost[k]);
            longest = MathF.Max(longest, EdgeCost[k]);
        }
        Parallel.For(0, distinct, threads, () => new DistanceBuckets(count, links.Length, longest), (l, _, buckets) =>
        {
            columns[l] = new float[count];
            Distances(picks[l], columns[l], links, buckets);
            return buckets;
        }, _ => { });
        Parallel.For(0, Landmarks, threads, l =>
        {
            var column = columns[l % distinct];
            for (var i = 0; i < count; i++) distances[i * Landmarks + l] = column[i];
        });
        return distances;
    }

    /// <summary>An edge for the landmark searches: its target and cost side by side.</summary>
    readonly record struct Link(int Target, float Cost);

    /// <summary>
    /// Takes subgoal <paramref name="chosen"/> into each subgoal's straight distance to the nearest chosen one
    /// (negative for subgoals outside the part), and returns the subgoal now farthest from all chosen.
    /// </summary>
    int FarthestFrom(int chosen, float[] nearest)
    {
        var far = chosen;
        var most = -1f;
        for (var i = 0; i < nearest.Length; i++)
        {
            if (nearest[i] < 0f) continue;
            var straight = Octile(SubgoalX[i] - SubgoalX[chosen], SubgoalZ[i] - SubgoalZ[chosen]);
            if (straight < nearest[i]) nearest[i] = straight;
            if (nearest[i] > most)
            {
                most = nearest[i];
                far = i;
            }
        }
        return far;
    }

    /// <summary>
    /// Dijkstra over the graph from one subgoal, its open subgoals kept in buckets one cell of distance wide. No edge
    /// is shorter than a cell, so no subgoal of a bucket reaches another of the same bucket: when a bucket comes up,
    /// the distance of each of its subgoals is final, the least over its edges from nearer subgoals, whatever the order
    /// in the bucket. A subgoal reached again by a shorter way is put in its nearer bucket and passed over in the other.
    /// </summary>
    void Distances(int from, float[] d, Link[] links, DistanceBuckets buckets)
    {
        Array.Fill(d, float.PositiveInfinity);
        var start = EdgeStart;
        var done = buckets.Done;
        var head = buckets.Head;
        var node = buckets.Node;
        var next = buckets.Next;
        Array.Clear(done);
        Array.Fill(head, -1);
        var mask = head.Length - 1;
        d[from] = 0f;
        node[0] = from;
        next[0] = -1;
        head[0] = 0;
        int entries = 1, open = 1;
        for (var bucket = 0; open > 0; bucket++)
        {
            var slot = bucket & mask;
            var e = head[slot];
            head[slot] = -1;
            for (; e >= 0; e = next[e])
            {
                open--;
                var c = node[e];
                if (done[c]) continue;
                done[c] = true;
                var g = d[c];
                for (var k = start[c]; k < start[c + 1]; k++)
                {
                    var t = links[k].Target;
                    var cost = g + links[k].Cost;
                    if (cost >= d[t]) continue;
                    d[t] = cost;
                    var into = (int)cost & mask;
                    node[entries] = t;
                    next[entries] = head[into];
                    head[into] = entries++;
                    open++;
                }
            }
        }
    }

    /// <summary>
    /// The buckets of one landmark search: at least as many as the longest edge spans and one more, a power of two,
    /// used round and round (every open subgoal lies within one edge of the bucket at hand), each a list through the
    /// entries.
    /// </summary>
    sealed class DistanceBuckets(int count, int edges, float longest)
    {
        public readonly bool[] Done = new bool[count];
        public readonly int[] Head = new int[(int)BitOperations.RoundUpToPowerOf2((uint)longest + 2)];
        public readonly int[] Node = new int[edges + 1];
        public readonly int[] Next = new int[edges + 1];
    }

    /// <summary>
    /// The subgoals reached from cell (x, z) by a straight run, or by a diagonal run and then a straight one, that
    /// passes no other subgoal; each straight run out of a diagonal stops short of where an earlier one stopped, so
    /// that nothing is found behind a subgoal already found. Fills <see cref="Found"/>; returns how many.
    /// </summary>
    /// <remarks>
    /// Paths start and end at the same few cells again and again (a guard's posts, the spot it heads for), so the
    /// answer for a cell is kept in a fixed table, one cell a slot, a cell landing on a taken slot taking it over;
    /// a cell that reaches more subgoals than a slot holds is scanned each time.
    /// </remarks>
    public int Reach(int x, int z)
    {
        var cell = z * nx + x;
        var slot = (int)(((uint)cell * 0x9E3779B1u) >> (32 - ReachSlotBits));
        var kept = reachKept.AsSpan(slot * ReachSlotWidth, ReachSlotWidth);
        if (reachCell[slot] == cell + 1)
        {
            var n = reachCount[slot];
            kept[..n].CopyTo(found);
            return n;
        }
        var count = Reach(x, z, ref found);
        if (count <= ReachSlotWidth)
        {
            found.AsSpan(0, count).CopyTo(kept);
            reachCount[slot] = (byte)count;
            reachCell[slot] = cell + 1;
        }
        return count;
    }

    const int ReachSlotBits = 10, ReachSlotWidth = 40;
    // Cell + 1 of each slot's answer (0 for none), how many subgoals it reached, and those subgoals.
    readonly int[] reachCell = new int[1 << ReachSlotBits];
    readonly byte[] reachCount = new byte[1 << ReachSlotBits];
    readonly int[] reachKept = new int[(1 << ReachSlotBits) * ReachSlotWidth];

    int Reach(int x, int z, ref int[] found)
    {
        var count = 0;
        var cell = z * nx + x;
        for (var d = 0; d < 4; d++)
        {
            int v = clearance[cell * 8 + d];
            if ((v & 1) != 0) Add(ref found, ref count, x, z, d, (v >> 1) + 1);
        }
        for (var d = 4; d < 8; d++)
        {
            int dx = StepX[d], dz = StepZ[d];
            var alongX = dx > 0 ? 0 : 1;
            var alongZ = dz > 0 ? 2 : 3;
            var maxX = clearance[cell * 8 + alongX] >> 1;
            var maxZ = clearance[cell * 8 + alongZ] >> 1;
            int v = clearance[cell * 8 + d];
            var steps = v >> 1;
            if ((v & 1) != 0) Add(ref found, ref count, x, z, d, steps + 1);
            // The diagonal's cells lie a fixed stride apart in the codes, all of them on the grid (the diagonal's
            // own code says so): read by stepping a place along, without a bounds check for each.
            ref var codes = ref MemoryMarshal.GetArrayDataReference(clearance);
            var stride = (dz * nx + dx) * 8;
            var at = cell * 8;
            for (var i = 1; i <= steps; i++)
            {
                at += stride;
                int w = Unsafe.Add(ref codes, at + alongX);
                var j = w >> 1;
                if (j <= maxX && (w & 1) != 0)
                {
                    Add(ref found, ref count, x + i * dx, z + i * dz, alongX, j + 1);
                    j--;
                }
                if (j < maxX) maxX = j;
                w = Unsafe.Add(ref codes, at + alongZ);
                j = w >> 1;
                if (j <= maxZ && (w & 1) != 0)
                {
                    Add(ref found, ref count, x + i * dx, z + i * dz, alongZ, j + 1);
                    j--;
                }
                if (j < maxZ) maxZ = j;
                // Both straight runs now stop short of the diagonal itself: nothing farther along can be found.
                if ((maxX & maxZ) < 0) break;
            }
        }
        return count;
    }

    public ReadOnlySpan<int> Found => found;

    void Add(ref int[] found, ref int count, int x, int z, int d, int steps)
    {
        if (count == found.Length) Array.Resize(ref found, count * 2);
        found[count++] = subgoalOfCell[(z + steps * StepZ[d]) * nx + x + steps * StepX[d]];
    }

    /// <summary>Whether <paramref name="steps"/> moves in direction d from a cell are all open, jumping from subgoal to subgoal.</summary>
    bool RunOpen(int x, int z, int d, int steps)
    {
        while (steps > 0)
        {
            int v = clearance[(z * nx + x) * 8 + d];
            var free = v >> 1;
            if (free >= steps) return true;
            if ((v & 1) == 0) return false;
            x += (free + 1) * StepX[d];
            z += (free + 1) * StepZ[d];
            steps -= free + 1;
        }
        return true;
    }

    static int DiagonalOf(int sx, int sz) => sz > 0 ? (sx > 0 ? 4 : 5) : (sx > 0 ? 6 : 7);
    static int StraightOf(int sx, int sz) => sx > 0 ? 0 : sx < 0 ? 1 : sz > 0 ? 2 : 3;

    /// <summary>
    /// Where a shortest run from cell a to cell b over open cells turns (diagonal first, else straight first), or
    /// false when neither is open. The turn is a itself or b itself when the run is straight or diagonal throughout.
    /// </summary>
    public bool TryBend(int ax, int az, int bx, int bz, out int turnX, out int turnZ)
    {
        int dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        var diagonalSteps = Math.Min(Math.Abs(dx), Math.Abs(dz));
        var straightSteps = Math.Max(Math.Abs(dx), Math.Abs(dz)) - diagonalSteps;
        var straight = Math.Abs(dx) > Math.Abs(dz) ? StraightOf(sx, 0) : StraightOf(0, sz);
        var diagonal = DiagonalOf(sx, sz);
        int sdx = StepX[straight], sdz = StepZ[straight];
        // Diagonal first.
        turnX = ax + diagonalSteps * sx;
        turnZ = az + diagonalSteps * sz;
        if ((diagonalSteps == 0 || RunOpen(ax, az, diagonal, diagonalSteps)) && (straightSteps == 0 || RunOpen(turnX, turnZ, straight, straightSteps)))
            return true;
        // Straight first.
        turnX = ax + straightSteps * sdx;
        turnZ = az + straightSteps * sdz;
        return (straightSteps == 0 || RunOpen(ax, az, straight, straightSteps)) && (diagonalSteps == 0 || RunOpen(turnX, turnZ, diagonal, diagonalSteps));
    }
}
