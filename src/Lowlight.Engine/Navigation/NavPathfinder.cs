using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// Paths on one <see cref="NavGrid"/>: a path over the cells (eight neighbours, no cutting past a blocked corner)
/// found as an A* search over the mesh's cached subgoals (<see cref="NavSubgoalGraph"/>), where a leg between two
/// corners in view of each other counts its straight length, then string pulling so that the path is a few straight
/// corners. Keeps its search state between queries, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    readonly NavGrid grid;
    readonly NavSubgoalGraph graph;
    readonly int startNode, goalNode;
    readonly Node[] nodes;
    // The graph's edges side by side in one array, the edge's target and whether it sees its start in one word:
    // a node's expansion reads one stream instead of three.
    readonly Link[] links;
    readonly int[] linkStart;
    readonly int[] goalMark;
    readonly float[] goalCost;
    // The graph's arrays the search reads for every node it reaches, held here to save a step through the graph.
    readonly ushort[] subgoalX, subgoalZ;
    readonly float[] landmarkDistance;
    // Each subgoal's point and its place in cell units, side by side: the pulling reads them for most cells of a
    // path, where the grid's own heights lie spread over the whole level.
    readonly Vector3[] subgoalPoint;
    readonly Vector2[] subgoalInCells;
    readonly NavSightMemo legMemo;
    int[] startLinks = new int[64];
    int startLinkCount;
    HeapItem[] heap;
    readonly List<PathCell> cells = new();
    readonly List<bool> sees = new();
    // The points the pulling walks: cell centres of the path, the bends between them, then the end.
    Turn[] turns = new Turn[64];
    int turnCount;
    int heapCount;
    // The best node found since the last pop waits beside the heap: along a well-guided search it is the next one
    // taken, and then never enters the heap at all.
    int handNode = -1;
    float handF;
    const int Closed = -1, InHand = -2;
    int stamp;
    int startX, startZ, goalX, goalZ;
    // The goal's landmark distances, and which of them the goal can be reached from (all bits set) this query.
    readonly float[] goalLandmarks = new float[NavSubgoalGraph.Landmarks];
    Vector256<float> goalLow, goalHigh, usableLow, usableHigh;

    /// <summary>
    /// The search state of one node, sixteen bytes so that it never straddles a cache line: the stamp says which
    /// query it belongs to (negated once the node is expanded, so that the one read that finds an edge's target
    /// also turns it down when it is closed); Back is twice the node it was reached from, plus one where it sees that node (no bend
    /// between them), -2 for none.
    /// </summary>
    struct Node
    {
        public float G;
        public float H;
        public int Back;
        public int Seen;
    }

    // Where each node of this query sits in the heap (<see cref="Closed"/> once expanded, <see cref="InHand"/> beside
    // the heap), so that a shorter way to it moves it up instead of adding it again. Apart from the nodes: the heap's
    // moves write only this.
    readonly int[] place;

    readonly record struct HeapItem(float F, int Node);

    /// <summary>An edge: its target (with <see cref="SeesBit"/> set where the two ends see each other) and its cost.</summary>
    readonly record struct Link(int Target, float Cost);

    const int SeesBit = 1 << 31;

    /// <summary>A cell of the path found, by column and row, and the subgoal there (-1 for the start, the goal or a bend).</summary>
    readonly record struct PathCell(int X, int Z, int Subgoal);

    /// <summary>
    /// A point the pulling may turn at, its place in cell units, its cell's column and row, and whether it only bends
    /// a run between two path cells.
    /// </summary>
    readonly record struct Turn(Vector3 Point, Vector2 InCells, int X, int Z, int Subgoal, bool Bend);

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        graph = new NavSubgoalGraph(grid);
        var count = graph.SubgoalCount;
        // The subgoals, then the query's own start and goal.
        startNode = count;
        goalNode = count + 1;
        nodes = new Node[count + 2];
        place = new int[count + 2];
        goalMark = new int[count];
        goalCost = new float[count];
        heap = new HeapItem[Math.Max(16, count / 2)];
        linkStart = graph.EdgeStart;
        subgoalX = graph.SubgoalX;
        subgoalZ = graph.SubgoalZ;
        landmarkDistance = graph.LandmarkDistance;
        legMemo = new NavSightMemo(count);
        subgoalPoint = new Vector3[count];
        subgoalInCells = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            subgoalPoint[i] = grid.CellPoint(subgoalX[i], subgoalZ[i]);
            subgoalInCells[i] = grid.InCells(subgoalPoint[i]);
        }
        links = new Link[graph.EdgeTarget.Length];
        for (var k = 0; k < links.Length; k++)
            links[k] = new Link(graph.EdgeTarget[k] | (graph.EdgeSees[k] ? SeesBit : 0), graph.EdgeCost[k]);
    }

    /// <summary>
    /// The heuristic counts a thousandth more than the distance: of nodes on equally short ways the one nearer the
    /// goal comes first, so the search runs down one way instead of widening over all of them (the path stays within
    /// a thousandth of the shortest).
    /// </summary>
    const float TieBreak = 1.001f;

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
        if (startCell == endCell || grid.Clear(start, end) || !Search(startCell, endCell))
        {
            path.Add(end);
            return true;
        }
        Pull(start, end, path);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int X(int node) => node == startNode ? startX : node == goalNode ? goalX : subgoalX[node];
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Z(int node) => node == startNode ? startZ : node == goalNode ? goalZ : subgoalZ[node];

    /// <summary>
    /// A* from the start cell to the goal cell over the subgoals: the start reaches the subgoals it sees along a
    /// straight-then-diagonal run, and so does the goal; a goal in such reach of the start needs no subgoal at all.
    /// Leaves the cells of the path, start to goal, in <see cref="cells"/>, and in <see cref="sees"/> whether each
    /// sees the one before it.
    /// </summary>
    bool Search(int startCell, int goalCell)
    {
        var nx = graph.Nx;
        startX = startCell % nx;
        startZ = startCell / nx;
        goalX = goalCell % nx;
        goalZ = goalCell / nx;
        cells.Clear();
        sees.Clear();
        if (graph.TryBend(startX, startZ, goalX, goalZ, out var bx, out var bz))
        {
            cells.Add(new PathCell(startX, startZ, -1));
            cells.Add(new PathCell(bx, bz, -1));
            cells.Add(new PathCell(goalX, goalZ, -1));
            sees.Add(false);
            sees.Add(false);
            sees.Add(false);
            return true;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            Array.Clear(goalMark);
            stamp = 1;
        }

        var reached = graph.Reach(goalX, goalZ);
        var found = graph.Found;
        Array.Fill(goalLandmarks, float.PositiveInfinity);
        for (var k = 0; k < reached; k++) MarkGoalLink(found[k]);
        if (graph.SubgoalAt(goalCell) is var atGoal and >= 0) MarkGoalLink(atGoal);
        var infinite = Vector256.Create(float.PositiveInfinity);
        var toGoal = Vector256.LoadUnsafe(ref goalLandmarks[0]);
        usableLow = Vector256.LessThan(toGoal, infinite);
        goalLow = Vector256.ConditionalSelect(usableLow, toGoal, Vector256<float>.Zero);
        toGoal = Vector256.LoadUnsafe(ref goalLandmarks[0], 8);
        usableHigh = Vector256.LessThan(toGoal, infinite);
        goalHigh = Vector256.ConditionalSelect(usableHigh, toGoal, Vector256<float>.Zero);
        reached = graph.Reach(startX, startZ);
        if (startLinks.Length < reached + 1) Array.Resize(ref startLinks, reached + 1);
        found = graph.Found;
        startLinkCount = 0;
        for (var k = 0; k < reached; k++) startLinks[startLinkCount++] = found[k];
        if (graph.SubgoalAt(startCell) is var atStart and >= 0) startLinks[startLinkCount++] = atStart;

        heapCount = 0;
        handNode = -1;
        ref var first = ref nodes[startNode];
        first.G = 0f;
        first.H = NavSubgoalGraph.Octile(startX - goalX, startZ - goalZ) * TieBreak;
        first.Back = -2;
        first.Seen = stamp;
        Push(first.H, startNode);
        var edgeStart = linkStart;
        var edges = links;
        var subX = subgoalX;
        var subZ = subgoalZ;
        while (handNode >= 0 || heapCount > 0)
        {
            var c = Pop();
            ref var node = ref nodes[c];
            place[c] = Closed;
            node.Seen = -stamp;
            if (c == goalNode)
            {
                for (var n = goalNode; n >= 0; n = nodes[n].Back >> 1)
                {
                    cells.Add(new PathCell(X(n), Z(n), n < startNode ? n : -1));
                    sees.Add((nodes[n].Back & 1) != 0);
                }
                cells.Reverse();
                sees.Reverse();
                return true;
            }
            if (c == startNode)
            {
                for (var k = 0; k < startLinkCount; k++)
                {
                    var t = startLinks[k];
                    Relax(c, 0f, t, NavSubgoalGraph.Octile(subX[t] - startX, subZ[t] - startZ), false);
                }
                continue;
            }
            if (goalMark[c] == stamp) Relax(c, node.G, goalNode, goalCost[c], false);
            var g = node.G;
            for (var k = edgeStart[c]; k < edgeStart[c + 1]; k++)
            {
                var link = edges[k];
                Relax(c, g, link.Target & ~SeesBit, link.Cost, link.Target < 0);
            }
        }
        return false;
    }

    /// <summary>Marks a subgoal the goal is reached from; the goal's landmark distances go through the nearest such.</summary>
    void MarkGoalLink(int subgoal)
    {
        goalMark[subgoal] = stamp;
        var cost = NavSubgoalGraph.Octile(subgoalX[subgoal] - goalX, subgoalZ[subgoal] - goalZ);
        goalCost[subgoal] = cost;
        for (var l = 0; l < NavSubgoalGraph.Landmarks; l += 8)
        {
            var through = Landmarks(subgoal, l) + Vector256.Create(cost);
            Vector256.Min(Vector256.LoadUnsafe(ref goalLandmarks[0], (nuint)l), through).StoreUnsafe(ref goalLandmarks[0], (nuint)l);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Vector256<float> Landmarks(int subgoal, int first) =>
        Vector256.LoadUnsafe(ref landmarkDistance[0], (nuint)(subgoal * NavSubgoalGraph.Landmarks + first));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(int from, float g, int to, float step, bool straight)
    {
        ref var next = ref nodes[to];
        var cost = g + step;
        // Most edges lead to a node already expanded (the heuristic is consistent, so no shorter way to it can
        // follow) or already reached at least as short: one test for both, without a branch for each, since which
        // it is changes from edge to edge past any guessing.
        var state = next.Seen;
        var seen = state == stamp;
        if ((state == -stamp) | (seen & !(cost < next.G))) return;
        if (seen)
        {
            next.G = cost;
            next.Back = from * 2 + (straight ? 1 : 0);
            var at = place[to];
            if (at == InHand) handF = cost + next.H;
            else MoveUp(at, cost + next.H, to);
            return;
        }
        next.G = cost;
        next.H = to == goalNode ? 0f : Heuristic(to) * TieBreak;
        next.Back = from * 2 + (straight ? 1 : 0);
        next.Seen = stamp;
        Push(cost + next.H, to);
    }

    /// <summary>
    /// A lower bound of the distance left from a subgoal: the larger of the straight distance and the landmark bound
    /// (how much farther from some landmark one of the two lies than the other).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float Heuristic(int node)
    {
        int dx = subgoalX[node] - goalX, dz = subgoalZ[node] - goalZ;
        var straight = MathF.Sqrt(dx * dx + dz * dz);
        ref var row = ref landmarkDistance[node * NavSubgoalGraph.Landmarks];
        var low = Vector256.Abs(goalLow - Vector256.LoadUnsafe(ref row)) & usableLow;
        var high = Vector256.Abs(goalHigh - Vector256.LoadUnsafe(ref row, 8)) & usableHigh;
        // Every lane is a number at least +0 (a goal's usable distances are finite), so the plain maximum
        // instruction gives what the NaN- and sign-aware one would, without its extra steps.
        var gap = Vector256.MaxNative(low, high);
        var half = Vector128.MaxNative(gap.GetLower(), gap.GetUpper());
        half = Vector128.MaxNative(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        half = Vector128.MaxNative(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
        var bound = half.ToScalar();
        return straight > bound ? straight : bound;
    }

    void Push(float f, int node)
    {
        if (handNode >= 0)
        {
            if (f >= handF)
            {
                HeapPush(f, node);
                return;
            }
            HeapPush(handF, handNode);
        }
        handNode = node;
        handF = f;
        place[node] = InHand;
    }

    void HeapPush(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        MoveUp(heapCount++, f, node);
    }

    // The open list is a four-way heap: half as deep as a binary one, and the four children of a place share a
    // cache line.

    /// <summary>Places a node's entry at or above heap place i, whose key has just become f.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void MoveUp(int i, float f, int node)
    {
        var items = heap;
        while (i > 0)
        {
            var p = (i - 1) >> 2;
            var parent = items[p];
            if (parent.F <= f) break;
            items[i] = parent;
            place[parent.Node] = i;
            i = p;
        }
        items[i] = new HeapItem(f, node);
        place[node] = i;
    }

    int Pop()
    {
        if (handNode >= 0 && (heapCount == 0 || handF <= heap[0].F))
        {
            var taken = handNode;
            handNode = -1;
            return taken;
        }
        var items = heap;
        var top = items[0].Node;
        var count = --heapCount;
        var last = items[count];
        var i = 0;
        while (true)
        {
            var first = 4 * i + 1;
            if (first >= count) break;
            var m = first;
            var best = items[first].F;
            var end = Math.Min(first + 4, count);
            for (var c = first + 1; c < end; c++)
                if (items[c].F < best)
                {
                    best = items[c].F;
                    m = c;
                }
            if (best >= last.F) break;
            items[i] = items[m];
            place[items[i].Node] = i;
            i = m;
        }
        if (count > 0)
        {
            items[i] = last;
            place[last.Node] = i;
        }
        return top;
    }

    /// <summary>
    /// String pulling: the centres of the path's cells and of the turns between those that do not see each other
    /// (from the start cell to the end cell, each in straight view of the next), walked from the start, keeping a
    /// corner only where the straight view from the last corner is lost.
    /// </summary>
    void Pull(Vector3 start, Vector3 end, NavPath path)
    {
        turnCount = 0;
        var nx = graph.Nx;
        AddTurn(cells[0], false);
        for (var k = 1; k < cells.Count; k++)
        {
            var (ax, az, _) = cells[k - 1];
            var (bx, bz, _) = cells[k];
            // Consecutive cells of the search reach each other along a straight and a diagonal run.
            // A straight view between two cells may pass a narrow gap's cell: then the run over the cells is taken.
            var bend = !sees[k] || (grid.GapNear(ax, az, bx, bz) && !grid.KeepsClear(PointOf(cells[k - 1]), PointOf(cells[k])));
            if (bend && graph.TryBend(ax, az, bx, bz, out var tx, out var tz) && (tx != ax || tz != az) && (tx != bx || tz != bz))
            {
                AddRun(ax, az, tx, tz);
                AddTurn(grid.CellPoint(tx, tz), tx, tz, true);
                AddRun(tx, tz, bx, bz);
            }
            else AddRun(ax, az, bx, bz);
            AddTurn(cells[k], false);
        }
        AddTurn(end, cells[^1].X, cells[^1].Z, false);

        var anchor = start;
        var anchorInCells = grid.InCells(anchor);
        // The subgoal the anchor stands at, or -1 (the start, a corner rounded off a box, a bend).
        var anchorSubgoal = -1;
        var i = 0;
        var last = turnCount - 1;
        while (true)
        {
            var j = i;
            while (j < last)
            {
                var next = j + 1;
                // A bend between two corners seldom ends a straight stretch: look past it first.
                if (turns[next].Bend && next < last)
                {
                    if (Sees(anchor, anchorInCells, anchorSubgoal, j, next + 1)) { j = next + 1; continue; }
                    if (Sees(anchor, anchorInCells, anchorSubgoal, j, next)) j = next;
                    break;
                }
                if (!Sees(anchor, anchorInCells, anchorSubgoal, j, next)) break;
                j = next;
            }
            // The farthest turn in view over the cells. A leg to it that passes too near an obstacle is taken round
            // that obstacle by a corner of its own where one fits; else the pull backs off to the farthest turn whose
            // leg keeps clear (the next turn always does: the cells between keep it).
            if (j > i && !KeepsClear(anchor, anchorSubgoal, j))
            {
                if (grid.TryRoundCorner(anchor, turns[j].Point, out var round))
                {
                    path.Add(round);
                    anchor = round;
                    anchorInCells = grid.InCells(anchor);
                    anchorSubgoal = -1;
                    i = j;
                    continue;
                }
                // Turn j has just failed the check: start from the one before it.
                do j--;
                while (j > i && !KeepsClear(anchor, anchorSubgoal, j));
            }
            if (j == last)
            {
                path.Add(end);
                return;
            }
            anchor = turns[j].Point;
            anchorInCells = turns[j].InCells;
            anchorSubgoal = turns[j].Subgoal;
            if (Vector3.DistanceSquared(anchor, path.Corners[^1]) > 1e-10f) path.Add(anchor);
            i = j + 1;
        }
    }

    /// <summary>Whether the leg from the anchor to turn <paramref name="target"/> keeps clear of the true obstacles.</summary>
    bool KeepsClear(Vector3 anchor, int anchorSubgoal, int target)
    {
        ref readonly var to = ref turns[target];
        if (anchorSubgoal < 0 || to.Subgoal < 0) return grid.KeepsClear(anchor, to.Point);
        if (legMemo.TryGetClear(anchorSubgoal, to.Subgoal, out var keeps)) return keeps;
        keeps = grid.KeepsClear(anchor, to.Point);
        legMemo.RememberClear(anchorSubgoal, to.Subgoal, keeps);
        return keeps;
    }

    /// <summary>Whether the anchor, which sees turn <paramref name="seen"/>, sees turn <paramref name="target"/> too.</summary>
    bool Sees(Vector3 anchor, Vector2 anchorInCells, int anchorSubgoal, int seen, int target)
    {
        ref readonly var to = ref turns[target];
        ref readonly var by = ref turns[seen];
        if (grid.CutsBlockedDiagonal(by.X, by.Z, anchorInCells, to.InCells)) return false;
        if (anchorSubgoal < 0 || to.Subgoal < 0) return grid.LineOfSight(anchor, to.Point, anchorInCells, to.InCells);
        if (legMemo.TryGetSight(anchorSubgoal, to.Subgoal, out var sees)) return sees;
        sees = grid.LineOfSight(anchor, to.Point, anchorInCells, to.InCells);
        legMemo.RememberSight(anchorSubgoal, to.Subgoal, sees);
        return sees;
    }

    /// <summary>
    /// Between two cells of a straight or diagonal run that passes a cell standing for a point off its centre (a
    /// narrow gap's cell), every cell of the run as a bend: the straight leg along the run would pass that cell's
    /// centre, nearer an obstacle than the radius, or leave the run from such a point, where each step keeps clear.
    /// </summary>
    void AddRun(int ax, int az, int bx, int bz)
    {
        if (bx - ax != 0 && bz - az != 0 && Math.Abs(bx - ax) != Math.Abs(bz - az)) return;
        if (!grid.RunPassesGap(ax, az, bx, bz)) return;
        var nx = graph.Nx;
        int sx = Math.Sign(bx - ax), sz = Math.Sign(bz - az);
        for (int x = ax + sx, z = az + sz; x != bx || z != bz; x += sx, z += sz)
            AddTurn(grid.CellPoint(x, z), x, z, true);
    }

    Vector3 PointOf(PathCell cell) => cell.Subgoal >= 0 ? subgoalPoint[cell.Subgoal] : grid.CellPoint(cell.X, cell.Z);

    void AddTurn(PathCell cell, bool bend)
    {
        if (cell.Subgoal < 0)
        {
            AddTurn(grid.CellPoint(cell.X, cell.Z), cell.X, cell.Z, bend);
            return;
        }
        if (turnCount == turns.Length) Array.Resize(ref turns, turns.Length * 2);
        turns[turnCount++] = new Turn(subgoalPoint[cell.Subgoal], subgoalInCells[cell.Subgoal], cell.X, cell.Z, cell.Subgoal, bend);
    }

    void AddTurn(Vector3 point, int x, int z, bool bend)
    {
        if (turnCount == turns.Length) Array.Resize(ref turns, turns.Length * 2);
        turns[turnCount++] = new Turn(point, grid.InCells(point), x, z, -1, bend);
    }
}
