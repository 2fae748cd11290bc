using System.Numerics;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// The baked navigation mesh for one agent radius: a fine grid over the floors in which a cell is walkable when its
/// centre lies on a floor and at least the agent radius away from every obstacle and from the floor's outer edge.
/// Connected walkable regions are numbered, so unreachable targets are found without a search. The obstacles'
/// true footprints are kept beside the cells (<see cref="NavObstacleMap"/>): legs between points that the cells
/// round are checked against them, and a narrow gap the rounding closes is opened along a line of cells
/// that stand for points clear of both sides (NavGridGaps.cs).
/// </summary>
internal sealed partial class NavGrid
{
    public float MinX { get; private set; }
    public float MinZ { get; private set; }
    public float CellSize { get; private set; }
    public int Nx { get; private set; }
    public int Nz { get; private set; }
    public float Radius { get; private set; }
    public int CellCount => Nx * Nz;

    /// <summary>Walkable cells hold their region number (1 and up); 0 is not walkable.</summary>
    internal int[] Region = [];
    internal float[] Height = [];

    public bool IsWalkable(int cell) => Region[cell] != 0;

    public int CellOf(float x, float z)
    {
        var ix = (int)MathF.Floor((x - MinX) / CellSize);
        var iz = (int)MathF.Floor((z - MinZ) / CellSize);
        if ((uint)ix >= (uint)Nx || (uint)iz >= (uint)Nz) return -1;
        return iz * Nx + ix;
    }

    public int CellOf(Vector3 p) => CellOf(p.X, p.Z);

    bool WalkableCell(int c) => c >= 0 && Region[c] != 0;

    public bool IsWalkable(Vector3 p)
    {
        var c = CellOf(p);
        return c >= 0 && Region[c] != 0;
    }

    public Vector3 CellCenter(int cell)
    {
        var ix = cell % Nx;
        var iz = cell / Nx;
        return new Vector3(MinX + (ix + 0.5f) * CellSize, Height[cell], MinZ + (iz + 0.5f) * CellSize);
    }

    bool Open(int ix, int iz) => (uint)ix < (uint)Nx && (uint)iz < (uint)Nz && Region[iz * Nx + ix] != 0;

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (on the ground plane), within region <paramref name="region"/>
    /// or any region when it is 0. Searches square rings of cells outwards until no nearer cell can follow. A point
    /// nearer an obstacle than the radius allows is then pushed out from it (see <see cref="KeptClear"/>).
    /// </summary>
    public bool TryNearest(Vector3 p, int region, out Vector3 nearest, out int cell)
    {
        // The baked cells do not change: the answer for a point asked again (the player, for every guard that
        // listens or chases in a step) is the one found for it last.
        if (nearestMemo.TryGet(p, region, out nearest, out cell, out var found)) return found;
        found = FindNearest(p, region, out nearest, out cell);
        nearestMemo.Keep(p, region, nearest, cell, found);
        return found;
    }

    NearestMemo nearestMemo;

    /// <summary>The search itself, without the memo: what <see cref="TryNearest"/> answers.</summary>
    internal bool FindNearest(Vector3 p, int region, out Vector3 nearest, out int cell)
    {
        nearest = default;
        cell = -1;
        if (CellCount == 0) return false;
        var own = CellOf(p);
        if (own >= 0 && Region[own] != 0 && (region == 0 || Region[own] == region))
        {
            nearest = KeptClear(new Vector3(p.X, Height[own], p.Z), own);
            cell = CellOf(nearest);
            return true;
        }
        var cx = Math.Clamp((int)MathF.Floor((p.X - MinX) / CellSize), 0, Nx - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Z - MinZ) / CellSize), 0, Nz - 1);
        var best = float.PositiveInfinity;
        var maxRing = Math.Max(Nx, Nz);
        for (var k = 0; k <= maxRing; k++)
        {
            if ((k - 1) * CellSize > best) break;
            for (var iz = cz - k; iz <= cz + k; iz++)
            {
                if ((uint)iz >= (uint)Nz) continue;
                var edgeRow = iz == cz - k || iz == cz + k;
                for (var ix = cx - k; ix <= cx + k; ix += edgeRow ? 1 : 2 * k)
                {
                    if ((uint)ix < (uint)Nx)
                    {
                        var c = iz * Nx + ix;
                        var r = Region[c];
                        if (r != 0 && (region == 0 || r == region))
                        {
                            var q = NearestInCell(p, ix, iz);
                            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
                            if (d < best) { best = d; nearest = q; cell = c; }
                        }
                    }
                    if (k == 0) break;
                }
            }
        }
        if (cell < 0) return false;
        nearest.Y = Height[cell];
        nearest = KeptClear(nearest, cell);
        cell = CellOf(nearest);
        return true;
    }

    /// <summary>The point of cell (ix, iz) nearest to p, kept a hair inside the cell.</summary>
    Vector3 NearestInCell(Vector3 p, int ix, int iz)
    {
        var inset = CellSize * 1e-3f;
        var x0 = MinX + ix * CellSize + inset;
        var z0 = MinZ + iz * CellSize + inset;
        var x1 = x0 + CellSize - 2f * inset;
        var z1 = z0 + CellSize - 2f * inset;
        return new Vector3(Math.Clamp(p.X, x0, x1), 0f, Math.Clamp(p.Z, z0, z1));
    }

    /// <summary>
    /// Moves a point on the mesh by a displacement, sliding along the mesh's edge: in short sub-steps, each tried
    /// whole, then along x only, then along z only. The height follows the floor.
    /// </summary>
    public Vector3 Move(Vector3 from, Vector3 delta)
    {
        var p = from;
        var flat = new Vector2(delta.X, delta.Z);
        var lengthSquared = flat.LengthSquared();
        var half = CellSize * 0.5f;
        // The cell of the last point moved to is the cell p ends in: the height needs no look-up of its own then.
        var cell = -2;
        if (lengthSquared > 0f)
        {
            // A move well inside half a cell (a push, a frame's walk) is one sub-step, of the whole delta (which
            // dividing by 1 gives exactly): no root or division is needed to tell that, with room to spare for
            // their rounding.
            var steps = lengthSquared <= half * half * 0.999f && float.IsFinite(lengthSquared)
                ? 1
                : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(lengthSquared) / half), 1, 4096);
            var dx = steps == 1 ? delta.X : delta.X / steps;
            var dz = steps == 1 ? delta.Z : delta.Z / steps;
            for (var s = 0; s < steps; s++)
            {
                int c;
                if (WalkableCell(c = CellOf(p.X + dx, p.Z + dz))) { p.X += dx; p.Z += dz; }
                else if (dx != 0f && WalkableCell(c = CellOf(p.X + dx, p.Z))) p.X += dx;
                else if (dz != 0f && WalkableCell(c = CellOf(p.X, p.Z + dz))) p.Z += dz;
                else break;
                cell = c;
            }
        }
        if (cell == -2) cell = CellOf(p);
        if (cell >= 0 && Region[cell] != 0) p.Y = Height[cell];
        return p;
    }
}

/// <summary>The last two points a mesh was asked the nearest walkable point of, with the answers, newest first.</summary>
internal struct NearestMemo
{
    Entry first, second;

    struct Entry
    {
        public bool Used, Found;
        public Vector3 Point, Nearest;
        public int Region, Cell;

        public readonly bool Holds(Vector3 p, int region) =>
            Used && Region == region && Bits(Point.X) == Bits(p.X) && Bits(Point.Z) == Bits(p.Z) && Bits(Point.Y) == Bits(p.Y);

        static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
    }

    public bool TryGet(Vector3 p, int region, out Vector3 nearest, out int cell, out bool found)
    {
        if (first.Holds(p, region)) return Give(first, out nearest, out cell, out found);
        if (!second.Holds(p, region))
        {
            nearest = default;
            cell = -1;
            found = false;
            return false;
        }
        (first, second) = (second, first);
        return Give(first, out nearest, out cell, out found);
    }

    public void Keep(Vector3 p, int region, Vector3 nearest, int cell, bool found)
    {
        second = first;
        first = new Entry { Used = true, Found = found, Point = p, Nearest = nearest, Region = region, Cell = cell };
    }

    static bool Give(in Entry e, out Vector3 nearest, out int cell, out bool found)
    {
        nearest = e.Nearest;
        cell = e.Cell;
        found = e.Found;
        return true;
    }
}
