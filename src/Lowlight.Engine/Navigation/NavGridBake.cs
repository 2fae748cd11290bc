using System.Numerics;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Navigation;

internal sealed partial class NavGrid
{
    /// <summary>Obstacles lower than this above the floor are stepped over.</summary>
    public const float StepHeight = 0.2f;
    /// <summary>Obstacles higher than this above the floor are walked under.</summary>
    public const float AgentHeight = 2f;

    /// <summary>A walkable floor rectangle: centre (with its height), unit axes on the ground plane, half extents.</summary>
    internal readonly record struct FloorRect(Vector3 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 Half);

    /// <summary>
    /// Bakes the mesh: marks the cells whose centres lie on a floor, takes away those within the agent radius of the
    /// floor's edge or of an obstacle's footprint (for obstacles in the agent's height band), then numbers the
    /// connected regions.
    /// </summary>
    public static NavGrid Bake(IReadOnlyList<FloorRect> floors, IReadOnlyList<ShapeData> obstacles, float agentRadius, float cellSize)
    {
        var grid = new NavGrid { CellSize = cellSize, Radius = agentRadius };
        if (floors.Count == 0) return grid;

        if (NavBounds.Problem(floors, agentRadius, cellSize) is { } problem) throw new NavBoundsException(problem);
        var (min, max) = NavBounds.Extent(floors);
        grid.MinX = min.X;
        grid.MinZ = min.Y;
        grid.Nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        grid.Nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        var n = grid.Nx * grid.Nz;
        var onFloor = new bool[n];
        grid.Height = new float[n];
        grid.Region = new int[n];
        Array.Fill(grid.Height, float.NegativeInfinity);
        foreach (var f in floors) grid.MarkFloor(f, onFloor);

        var blocked = new bool[n];
        // Cells that even a point pushed half a cell from the centre could not make walkable (see OpenGaps).
        var hard = new bool[n];
        grid.ErodeFloorEdge(onFloor, blocked, hard);
        // Side by side: a cell is only ever marked blocked, never cleared, so the order of the obstacles is no matter.
        Parallel.For(0, obstacles.Count, NavBakeThreads.For(n), i => grid.BlockObstacle(obstacles[i], onFloor, blocked, hard));
        for (var i = 0; i < n; i++)
            if (!onFloor[i]) grid.Height[i] = 0f;
        grid.Obstacles = new NavObstacleMap(obstacles, agentRadius, min, max);
        grid.NumberRegions(onFloor, blocked);
        grid.OpenGaps(onFloor, blocked, hard);
        grid.BuildOpenSquares();
        return grid;
    }

    /// <summary>Each walkable cell's open square (see NavGridSight.cs), for checks that hold it to a plain sweep.</summary>
    internal ReadOnlySpan<byte> OpenSquares => openSquare;

    void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - MinX) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((min.Y - MinZ) / CellSize));
        x1 = Math.Min(Nx - 1, (int)MathF.Floor((max.X - MinX) / CellSize));
        z1 = Math.Min(Nz - 1, (int)MathF.Floor((max.Y - MinZ) / CellSize));
    }

    Vector2 Centre2(int ix, int iz) => new(MinX + (ix + 0.5f) * CellSize, MinZ + (iz + 0.5f) * CellSize);

    void MarkFloor(in FloorRect f, bool[] onFloor)
    {
        var c = new Vector2(f.Center.X, f.Center.Z);
        var extent = Vector2.Abs(f.AxisX) * f.Half.X + Vector2.Abs(f.AxisZ) * f.Half.Y;
        CellRange(c - extent, c + extent, out var x0, out var z0, out var x1, out var z1);
        if (MarkSquareFloor(f, c, x0, z0, x1, z1, onFloor)) return;
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var d = Centre2(ix, iz) - c;
                if (MathF.Abs(Vector2.Dot(d, f.AxisX)) > f.Half.X || MathF.Abs(Vector2.Dot(d, f.AxisZ)) > f.Half.Y) continue;
                var i = iz * Nx + ix;
                onFloor[i] = true;
                if (f.Center.Y > Height[i]) Height[i] = f.Center.Y;
            }
    }

    /// <summary>
    /// <see cref="MarkFloor"/> for a floor square to the grid (its axes along x and z, either way round): a cell's
    /// distance along an axis is then its offset in x or in z alone, the same number, so the floor's columns and rows
    /// are found once each. False, marking nothing, for a turned floor.
    /// </summary>
    bool MarkSquareFloor(in FloorRect f, Vector2 c, int x0, int z0, int x1, int z1, bool[] onFloor)
    {
        bool Along(Vector2 axis, Vector2 unit) => axis == unit || axis == -unit;
        float halfX, halfZ;
        if (Along(f.AxisX, Vector2.UnitX) && Along(f.AxisZ, Vector2.UnitY)) (halfX, halfZ) = (f.Half.X, f.Half.Y);
        else if (Along(f.AxisX, Vector2.UnitY) && Along(f.AxisZ, Vector2.UnitX)) (halfX, halfZ) = (f.Half.Y, f.Half.X);
        else return false;
        // The columns whose centres lie within halfX of the centre: one unbroken range, the centres rising with ix.
        int first = -1, last = -2;
        for (var ix = x0; ix <= x1; ix++)
        {
            if (MathF.Abs(Centre2(ix, z0).X - c.X) > halfX) continue;
            if (first < 0) first = ix;
            last = ix;
        }
        if (first < 0) return true;
        for (var iz = z0; iz <= z1; iz++)
        {
            if (MathF.Abs(Centre2(x0, iz).Y - c.Y) > halfZ) continue;
            var row = iz * Nx;
            onFloor.AsSpan(row + first, last - first + 1).Fill(true);
            for (var i = row + first; i <= row + last; i++)
                if (f.Center.Y > Height[i]) Height[i] = f.Center.Y;
        }
        return true;
    }

    /// <summary>A floor cell within the agent radius of a cell off the floor (centre to centre) is not walkable.</summary>
    void ErodeFloorEdge(bool[] onFloor, bool[] blocked, bool[] hard)
    {
        var reach = (int)MathF.Ceiling(Radius / CellSize + 0.5f);
        // On the heap: the radius comes from content, and a wide one would overflow the stack.
        var offsets = new (int dx, int dz)[(2 * reach + 1) * (2 * reach + 1)];
        var count = 0;
        for (var dz = -reach; dz <= reach; dz++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                // Distance between the two cells' centres. The floor's edge lies between an off-floor centre and the
                // floor centre next to it, so this takes at most half a cell off the edge where the nearest point of
                // the off-floor cell would take up to a whole one: enough to close a 1.2 m doorway for a 0.4 m agent
                // at some alignments of the grid. Walls are obstacles too, and their footprint keeps the full radius.
                var gx = MathF.Abs(dx) * CellSize;
                var gz = MathF.Abs(dz) * CellSize;
                if ((dx != 0 || dz != 0) && gx * gx + gz * gz < Radius * Radius) offsets[count++] = (dx, dz);
            }
        // Off-floor cells up to each corner: a cell whose whole square of reach holds none, well inside the grid,
        // has no off-floor cell at any offset, and most cells are such. A floor over the whole grid has none at all,
        // and only its band along the grid's edge needs looking at.
        int[]? off = null;
        if (onFloor.AsSpan().IndexOf(false) >= 0)
        {
            var w = Nx + 1;
            off = new int[w * (Nz + 1)];
            for (var iz = 0; iz < Nz; iz++)
            {
                var row = 0;
                for (var ix = 0; ix < Nx; ix++)
                {
                    if (!onFloor[iz * Nx + ix]) row++;
                    off[(iz + 1) * w + ix + 1] = off[iz * w + ix + 1] + row;
                }
            }
        }
        var edge = new FloorEdge(this, onFloor, blocked, hard, offsets[..count], reach, off);
        Parallel.For(0, Nz, NavBakeThreads.For(Nx * Nz), edge.Row);
    }

    /// <summary>One row at a time of <see cref="ErodeFloorEdge"/>, with what every row needs at hand.</summary>
    sealed class FloorEdge(NavGrid grid, bool[] onFloor, bool[] blocked, bool[] hard, (int dx, int dz)[] offsets, int reach, int[]? off)
    {
        public void Row(int iz)
        {
            int nx = grid.Nx, nz = grid.Nz, w = nx + 1;
            var inner = iz >= reach && iz + reach < nz;
            for (var ix = 0; ix < nx; ix++)
            {
                var i = iz * nx + ix;
                if (!onFloor[i]) continue;
                if (inner && ix >= reach && ix + reach < nx)
                {
                    if (off == null)
                    {
                        // Nothing off the floor: on to the band at the row's far end.
                        ix = nx - reach - 1;
                        continue;
                    }
                    int x0 = ix - reach, x1 = ix + reach + 1, z0 = iz - reach, z1 = iz + reach + 1;
                    if (off[z1 * w + x1] - off[z0 * w + x1] - off[z1 * w + x0] + off[z0 * w + x0] == 0) continue;
                }
                foreach (var (dx, dz) in offsets)
                {
                    var x = ix + dx;
                    var z = iz + dz;
                    if ((uint)x >= (uint)nx || (uint)z >= (uint)nz || !onFloor[z * nx + x])
                    {
                        blocked[i] = hard[i] = true;
                        break;
                    }
                }
            }
        }
    }

    void BlockObstacle(in ShapeData o, bool[] onFloor, bool[] blocked, bool[] hard)
    {
        var r = new Vector2(Radius);
        CellRange(new Vector2(o.Min.X, o.Min.Z) - r, new Vector2(o.Max.X, o.Max.Z) + r, out var x0, out var z0, out var x1, out var z1);
        var upright = o.Kind == ShapeKind.Box && MathF.Abs(o.AxisY.Y) > 0.999f;
        var footprint = Footprint.Of(o, upright);
        var radiusSquared = Radius * Radius;
        var inner = MathF.Max(0f, Radius - CellSize * 0.5f);
        var innerSquared = inner * inner;
        // At hand for every cell, rather than read through the reference each time.
        float top = o.Max.Y, bottom = o.Min.Y;
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var i = iz * Nx + ix;
                if (!onFloor[i] || hard[i]) continue;
                var floor = Height[i];
                if (top <= floor + StepHeight || bottom >= floor + AgentHeight) continue;
                var d = footprint.DistanceSquared(o, Centre2(ix, iz));
                if (d >= radiusSquared) continue;
                blocked[i] = true;
                if (d < innerSquared) hard[i] = true;
            }
    }

    /// <summary>A shape's footprint on the ground plane, with what every cell's distance needs worked out once.</summary>
    readonly struct Footprint
    {
        readonly Vector2 centre, axisX, axisZ;
        readonly bool uprightBox;

        Footprint(Vector2 centre, Vector2 axisX, Vector2 axisZ, bool uprightBox)
        {
            this.centre = centre;
            this.axisX = axisX;
            this.axisZ = axisZ;
            this.uprightBox = uprightBox;
        }

        public static Footprint Of(in ShapeData o, bool upright) => o.Kind == ShapeKind.Box && upright
            ? new Footprint(new Vector2(o.Center.X, o.Center.Z), Vector2.Normalize(new Vector2(o.AxisX.X, o.AxisX.Z)),
                Vector2.Normalize(new Vector2(o.AxisZ.X, o.AxisZ.Z)), true)
            : default;

        /// <summary>Squared distance on the ground plane from a point to the shape's footprint (0 inside it).</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public float DistanceSquared(in ShapeData o, Vector2 p)
        {
            if (uprightBox)
            {
                var d = p - centre;
                var gx = MathF.Max(MathF.Abs(Vector2.Dot(d, axisX)) - o.HalfExtents.X, 0f);
                var gz = MathF.Max(MathF.Abs(Vector2.Dot(d, axisZ)) - o.HalfExtents.Z, 0f);
                return gx * gx + gz * gz;
            }
            if (o.Kind == ShapeKind.Box)
            {
                // A tilted box: its bounding rectangle stands in for the footprint.
                var gx = MathF.Max(MathF.Max(o.Min.X - p.X, p.X - o.Max.X), 0f);
                var gz = MathF.Max(MathF.Max(o.Min.Z - p.Y, p.Y - o.Max.Z), 0f);
                return gx * gx + gz * gz;
            }
            var a = new Vector2(o.SegmentA.X, o.SegmentA.Z);
            var b = new Vector2(o.SegmentB.X, o.SegmentB.Z);
            var ab = b - a;
            var t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var gap = MathF.Max(Vector2.Distance(p, a + ab * t) - o.Radius, 0f);
            return gap * gap;
        }
    }

    /// <summary>
    /// Numbers the 4-connected walkable regions (diagonal moves need both side cells, so they agree), in the order of
    /// each region's first cell row by row, and writes every cell (0 where not walkable).
    /// </summary>
    /// <remarks>
    /// By runs of walkable cells along the rows rather than cell by cell: each run joins the runs it touches in the
    /// row before, the smaller number standing for both, so each region comes out under its first run's number.
    /// </remarks>
    void NumberRegions(bool[] onFloor, bool[] blocked) => NumberRegions(onFloor, blocked, Nx, Nz, Region);

    /// <summary>As <see cref="NumberRegions(bool[], bool[])"/>, for any grid of <paramref name="nx"/> by <paramref name="nz"/> cells.</summary>
    internal static void NumberRegions(bool[] onFloor, bool[] blocked, int nx, int nz, int[] region)
    {
        var runs = new RegionRuns(nz);
        var previous = 0;
        for (var z = 0; z < nz; z++)
        {
            var row = z * nx;
            var first = runs.Count;
            // The runs of the row before are [previous, first), walked beside this row's.
            var below = previous;
            for (var x = 0; x < nx;)
            {
                if (!onFloor[row + x] || blocked[row + x]) { x++; continue; }
                var from = x;
                while (x < nx && onFloor[row + x] && !blocked[row + x]) x++;
                var run = runs.Add(from, x);
                // Runs of the row before that overlap [from, x): those ending after from and starting before x.
                while (below < first && runs.End[below] <= from) below++;
                for (var b = below; b < first && runs.Start[b] < x; b++) runs.Join(run, b);
            }
            runs.RowEnd[z] = runs.Count;
            previous = first;
        }
        var number = new int[runs.Count];
        var regions = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var root = runs.Find(r);
            number[r] = root == r ? ++regions : number[root];
        }
        Array.Clear(region);
        for (int z = 0, r = 0; z < nz; z++)
            for (; r < runs.RowEnd[z]; r++)
                region.AsSpan(z * nx + runs.Start[r], runs.End[r] - runs.Start[r]).Fill(number[r]);
    }

    /// <summary>Runs of walkable cells, row by row, joined into regions (each pointing towards the region's first run).</summary>
    sealed class RegionRuns(int rows)
    {
        public int[] Start = new int[256], End = new int[256];
        int[] parent = new int[256];
        public readonly int[] RowEnd = new int[rows];
        public int Count;

        public int Add(int start, int end)
        {
            if (Count == Start.Length)
            {
                Array.Resize(ref Start, Count * 2);
                Array.Resize(ref End, Count * 2);
                Array.Resize(ref parent, Count * 2);
            }
            Start[Count] = start;
            End[Count] = end;
            parent[Count] = Count;
            return Count++;
        }

        public int Find(int r)
        {
            while (parent[r] != r) r = parent[r] = parent[parent[r]];
            return r;
        }

        public void Join(int a, int b)
        {
            a = Find(a);
            b = Find(b);
            if (a < b) parent[b] = a;
            else if (b < a) parent[a] = b;
        }
    }
}

/// <summary>Floors or an agent radius beyond what one navigation mesh may cover (see <see cref="NavBounds"/>).</summary>
public sealed class NavBoundsException(string message) : InvalidOperationException(message);
