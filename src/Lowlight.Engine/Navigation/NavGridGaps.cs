using System.Numerics;

namespace Lowlight.Engine.Navigation;

internal sealed partial class NavGrid
{
    /// <summary>Paths keep at least the radius less this from every obstacle's true footprint.</summary>
    public const float ClearanceTolerance = 0.015f;

    /// <summary>How far beyond the radius a gap's cell would have its point, where the cell has room.</summary>
    const float GapMargin = 0.05f;

    /// <summary>The obstacles' true footprints, for the clearance of points and legs.</summary>
    internal NavObstacleMap Obstacles { get; private set; } = new([], 0f, Vector2.Zero, Vector2.Zero);

    // Cells opened in a narrow gap stand for a point off their centre, far enough from both sides.
    readonly Dictionary<int, Vector2> gapPoints = new();

    /// <summary>How many cells were opened to let a narrow gap through.</summary>
    internal int GapCells => gapPoints.Count;

    public bool IsGapCell(int cell) => GapInBlock(cell) && gapPoints.ContainsKey(cell);

    /// <summary>Whether the block of a cell holds a gap's cell: most cells need no look-up in the points.</summary>
    bool GapInBlock(int cell)
    {
        if (gapPoints.Count == 0) return false;
        int z = cell / Nx, x = cell - z * Nx;
        return gapBlocks[z / GapBlock * gapBlocksX + x / GapBlock];
    }

    /// <summary>Blocks of <see cref="GapBlock"/> cells a side that hold a gap's cell, so that a run far from all skips the look.</summary>
    bool[] gapBlocks = [];
    int gapBlocksX;
    const int GapBlock = 16;

    /// <summary>Whether the rectangle of cells between (ax, az) and (bx, bz) may hold a gap's cell.</summary>
    public bool GapNear(int ax, int az, int bx, int bz)
    {
        if (gapPoints.Count == 0) return false;
        int x0 = Math.Min(ax, bx) / GapBlock, x1 = Math.Max(ax, bx) / GapBlock;
        int z0 = Math.Min(az, bz) / GapBlock, z1 = Math.Max(az, bz) / GapBlock;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (gapBlocks[z * gapBlocksX + x]) return true;
        return false;
    }

    void MarkGapBlocks()
    {
        gapBlocksX = (Nx + GapBlock - 1) / GapBlock;
        gapBlocks = new bool[gapBlocksX * ((Nz + GapBlock - 1) / GapBlock)];
        foreach (var c in gapPoints.Keys) gapBlocks[c / Nx / GapBlock * gapBlocksX + c % Nx / GapBlock] = true;
    }

    /// <summary>
    /// Whether a straight or diagonal run of cells from (ax, az) to (bx, bz) passes a gap's cell: strides over cells
    /// whose open square holds none (gap cells count as blocked there).
    /// </summary>
    public bool RunPassesGap(int ax, int az, int bx, int bz)
    {
        if (!GapNear(ax, az, bx, bz)) return false;
        int sx = Math.Sign(bx - ax), sz = Math.Sign(bz - az);
        var steps = Math.Max(Math.Abs(bx - ax), Math.Abs(bz - az));
        for (var i = 0; i <= steps;)
        {
            var c = (az + i * sz) * Nx + ax + i * sx;
            int open = openSquare[c];
            if (open <= 1 && gapPoints.ContainsKey(c)) return true;
            i += Math.Max(1, open - 1);
        }
        return false;
    }

    /// <summary>The point a path turns at in a cell: its centre, or in a gap's cell the point that keeps clear of both sides.</summary>
    public Vector3 CellPoint(int cell)
    {
        if (GapInBlock(cell) && gapPoints.TryGetValue(cell, out var p)) return new Vector3(p.X, Height[cell], p.Y);
        return CellCenter(cell);
    }

    /// <summary>
    /// Whether an agent may walk the straight leg between two points: over walkable cells, and at least the radius
    /// less <see cref="ClearanceTolerance"/> from every obstacle's true footprint.
    /// </summary>
    public bool Clear(Vector3 from, Vector3 to) => LineOfSight(from, to) && KeepsClear(from, to);

    /// <summary>The true-footprint half of <see cref="Clear"/>, for a leg already known to cross walkable cells.</summary>
    public bool KeepsClear(Vector3 from, Vector3 to) =>
        Obstacles.Keeps(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), FloorAt(from), FloorAt(to), Radius - ClearanceTolerance);

    /// <summary>
    /// A corner that takes a leg round the obstacle it passes too near: the leg's nearest point to it pushed out to
    /// just beyond the radius, when both legs through that corner are clear. Tighter than turning at a cell's point,
    /// and it never sends an agent back to the middle of its own cell.
    /// </summary>
    public bool TryRoundCorner(Vector3 from, Vector3 to, out Vector3 corner)
    {
        corner = default;
        if (!Obstacles.Closest(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), FloorAt(from), FloorAt(to), out var onLeg, out var onObstacle, out var d) || d < 1e-5f)
            return false;
        var pushed = onLeg + (onLeg - onObstacle) / d * (Radius - d + RoundMargin);
        var cell = CellOf(pushed.X, pushed.Y);
        if (cell < 0 || Region[cell] == 0) return false;
        corner = new Vector3(pushed.X, Height[cell], pushed.Y);
        return Clear(from, corner) && Clear(corner, to);
    }

    /// <summary>
    /// How far beyond the radius a rounding corner lies: room for the legs either side of it to keep clear, and a
    /// way round a box's corner that a guard turning slower than it runs can follow.
    /// </summary>
    const float RoundMargin = 0.08f;

    float FloorAt(Vector3 p)
    {
        var c = CellOf(p);
        return c >= 0 ? Height[c] : p.Y;
    }

    /// <summary>
    /// A point of a walkable cell moved, if it must be, to where it keeps the radius from the true obstacles: pushed
    /// out while it stays in a walkable cell, else the cell's own point.
    /// </summary>
    Vector3 KeptClear(Vector3 p, int cell)
    {
        var flat = new Vector2(p.X, p.Z);
        var floor = Height[cell];
        if (Obstacles.Clearance(flat, floor) >= Radius - ClearanceTolerance) return p;
        if (Obstacles.PushOut(flat, floor, 0f, out var pushed) && CellOf(pushed.X, pushed.Y) is var c and >= 0 && Region[c] == Region[cell])
            return new Vector3(pushed.X, Height[c], pushed.Y);
        return CellPoint(cell);
    }

    /// <summary>
    /// Opens the narrow gaps the cells close. A gap just wider than the agent may hold no cell centre the radius from
    /// both sides, where a finer cell would hold one. A cell blocked by obstacles only, with a point within half a cell
    /// of its centre that keeps the radius from all of them, could stand for that point. Such cells are opened only
    /// where they join regions that are apart otherwise, along the fewest cells, so that elsewhere the mesh and its
    /// paths stay as the cells give them.
    /// </summary>
    void OpenGaps(bool[] onFloor, bool[] blocked, bool[] hard)
    {
        var n = Nx * Nz;
        var stack = new List<int>();
        var members = new List<int>();
        var opened = new List<int>();
        int component = 0, first = 0, second = 0;
        for (var s = 0; s < n; s++)
        {
            if (!Candidate(s) || Region[s] != 0) continue;
            // A component of candidates, marked by negative numbers in the region array until the end.
            component++;
            members.Clear();
            stack.Clear();
            stack.Add(s);
            Region[s] = -component;
            first = second = 0;
            while (stack.Count > 0)
            {
                var c = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                members.Add(c);
                // The four neighbours as Neighbour gives them, from one division for the cell.
                int z = c / Nx, x = c - z * Nx;
                if (x > 0) Meet(c - 1);
                if (x < Nx - 1) Meet(c + 1);
                if (z > 0) Meet(c - Nx);
                if (z < Nz - 1) Meet(c + Nx);
            }
            if (second != 0) Bridge(members, -component, first, opened);
        }
        for (var c = 0; c < n; c++)
            if (Region[c] < 0) Region[c] = 0;
        if (opened.Count == 0)
        {
            gapPoints.Clear();
            return;
        }
        foreach (var c in opened) blocked[c] = false;
        // Only the cells on a bridge keep their points.
        var keep = opened.ToHashSet();
        foreach (var c in gapPoints.Keys.ToList())
            if (!keep.Contains(c)) gapPoints.Remove(c);
        MarkGapBlocks();
        NumberRegions(onFloor, blocked);

        bool Candidate(int c) => onFloor[c] && blocked[c] && !hard[c];

        // A neighbour in a region names it; a candidate not yet in a component joins this one.
        void Meet(int t)
        {
            var r = Region[t];
            if (r > 0)
            {
                if (first == 0) first = r;
                else if (r != first) second = r;
            }
            else if (r == 0 && Candidate(t))
            {
                Region[t] = -component;
                stack.Add(t);
            }
        }
    }

    /// <summary>The k-th of the four neighbours of a cell (west, east, south, north), or -1 off the grid.</summary>
    int Neighbour(int c, int k)
    {
        int x = c % Nx, z = c / Nx;
        return k switch
        {
            0 => x > 0 ? c - 1 : -1,
            1 => x < Nx - 1 ? c + 1 : -1,
            2 => z > 0 ? c - Nx : -1,
            _ => z < Nz - 1 ? c + Nx : -1,
        };
    }

    /// <summary>
    /// Breadth first through one component from its cells beside region <paramref name="from"/>, each step a leg
    /// that keeps clear; every other region it reaches is joined to that one by the cells on the way there.
    /// </summary>
    void Bridge(List<int> members, int mark, int from, List<int> opened)
    {
        var parent = new Dictionary<int, int>();
        var queue = new Queue<int>();
        var joined = new HashSet<int> { from };
        foreach (var c in members)
        {
            if (!TryGapPoint(c, out var p)) continue;
            for (var k = 0; k < 4; k++)
                if (Neighbour(c, k) is var t and >= 0 && Region[t] == from && Step(CellCenter(t), p))
                {
                    parent[c] = -1;
                    queue.Enqueue(c);
                    break;
                }
        }
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            TryGapPoint(c, out var p);
            for (var k = 0; k < 4; k++)
            {
                var t = Neighbour(c, k);
                if (t < 0) continue;
                var r = Region[t];
                if (r > 0 && !joined.Contains(r) && Step(p, CellCenter(t)))
                {
                    joined.Add(r);
                    for (var b = c; b >= 0; b = parent[b]) opened.Add(b);
                }
                else if (r == mark && !parent.ContainsKey(t) && TryGapPoint(t, out var q) && Step(p, q))
                {
                    parent[t] = c;
                    queue.Enqueue(t);
                }
            }
        }
    }

    bool Step(Vector3 a, Vector3 b) => KeepsClear(a, b);

    /// <summary>Brings a point pushed past its cell back a hair inside it; true when it still keeps the radius there.</summary>
    bool InCell(ref Vector2 p, int c)
    {
        var inset = CellSize * 1e-3f;
        float x0 = MinX + c % Nx * CellSize, z0 = MinZ + c / Nx * CellSize;
        p = Vector2.Clamp(p, new Vector2(x0 + inset, z0 + inset), new Vector2(x0 + CellSize - inset, z0 + CellSize - inset));
        return CellOf(p.X, p.Y) == c && Obstacles.Clearance(p, Height[c]) >= Radius;
    }

    /// <summary>The point a candidate cell would stand for: its centre pushed clear of the obstacles, still inside the cell.</summary>
    bool TryGapPoint(int c, out Vector3 point)
    {
        point = default;
        var centre = CellCenter(c);
        if (!gapPoints.TryGetValue(c, out var p))
        {
            // Out to a few centimetres beyond the radius where the cell has room, so that the legs between the
            // points of two cells at a gap's mouth, which cut the corner there a little, still keep clear.
            var flat = new Vector2(centre.X, centre.Z);
            if (!(Obstacles.PushOut(flat, Height[c], GapMargin, out p) && InCell(ref p, c))
                && !(Obstacles.PushOut(flat, Height[c], 0f, out p) && CellOf(p.X, p.Y) == c))
            {
                gapPoints[c] = new Vector2(float.NaN);
                return false;
            }
            gapPoints[c] = p;
        }
        if (float.IsNaN(p.X)) return false;
        point = new Vector3(p.X, centre.Y, p.Y);
        return true;
    }
}
