using System.Numerics;
using System.Runtime.Intrinsics;

namespace Lowlight.Engine.Navigation;

internal sealed partial class NavGrid
{
    /// <summary>
    /// For each walkable cell, its distance in cells (the larger of the two axes, at most 255) to the nearest cell
    /// that is not walkable or off the grid: every cell closer than that is walkable. Empty until built.
    /// </summary>
    byte[] openSquare = [];

    /// <summary>
    /// Measures <see cref="openSquare"/> in two sweeps, so that sight lines can cross open floor in long strides. A
    /// narrow gap's cell counts as blocked for its neighbours and as 1 itself, so that a run along the cells finds
    /// it without a look-up at every cell (<see cref="RunPassesGap"/>).
    /// </summary>
    void BuildOpenSquares()
    {
        var square = new byte[Nx * Nz];
        // The gap's cells out of the regions for the sweeps (put back after them).
        var gapRegions = new List<(int Cell, int Region)>(gapPoints.Count);
        foreach (var c in gapPoints.Keys)
        {
            gapRegions.Add((c, Region[c]));
            Region[c] = 0;
        }
        // A cell on the grid's edge has the outside beside it: 1. Inside, the sweeps read the row before or after
        // and the cell before or after in the row, with no bounds to check.
        var regions = Region;
        for (var iz = 0; iz < Nz; iz++)
        {
            var row = iz * Nx;
            var before = row - Nx;
            var left = 0;
            for (var ix = 0; ix < Nx; ix++)
            {
                var c = row + ix;
                if (regions[c] == 0) { left = 0; continue; }
                int d;
                if (iz == 0 || ix == 0 || ix == Nx - 1) d = 0;
                else d = Math.Min(Math.Min(left, square[before + ix - 1]), Math.Min(square[before + ix], square[before + ix + 1]));
                left = Math.Min(255, d + 1);
                square[c] = (byte)left;
            }
        }
        for (var iz = Nz - 1; iz >= 0; iz--)
        {
            var row = iz * Nx;
            var after = row + Nx;
            var right = 0;
            for (var ix = Nx - 1; ix >= 0; ix--)
            {
                var c = row + ix;
                if (regions[c] == 0) { right = 0; continue; }
                int d;
                if (iz == Nz - 1 || ix == 0 || ix == Nx - 1) d = 0;
                else d = Math.Min(Math.Min(right, square[after + ix + 1]), Math.Min(square[after + ix], square[after + ix - 1]));
                if (d + 1 < square[c]) square[c] = (byte)(d + 1);
                right = square[c];
            }
        }
        foreach (var (c, region) in gapRegions)
        {
            Region[c] = region;
            square[c] = 1;
        }
        openSquare = square;
    }

    /// <summary>As <see cref="CellPoint(int)"/>, for the cell at column x, row z.</summary>
    public Vector3 CellPoint(int x, int z)
    {
        var cell = z * Nx + x;
        if (gapPoints.Count != 0 && gapBlocks[z / GapBlock * gapBlocksX + x / GapBlock] && gapPoints.TryGetValue(cell, out var p))
            return new Vector3(p.X, Height[cell], p.Y);
        return new Vector3(MinX + (x + 0.5f) * CellSize, Height[cell], MinZ + (z + 0.5f) * CellSize);
    }

    /// <summary>As <see cref="Open"/>, from the open squares: a smaller array than the regions, for the walk's cache.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Walkable(byte[] square, int ix, int iz) => (uint)ix < (uint)Nx && (uint)iz < (uint)Nz && square[iz * Nx + ix] != 0;

    /// <summary>
    /// Whether the straight line between two points crosses walkable cells only. Where the line passes exactly
    /// through a cell corner, both cells beside the corner must be walkable.
    /// </summary>
    /// <remarks>
    /// Walks the cells under the line in order; where a cell has walkable cells all round it for some distance, the
    /// walk strides to where the line leaves that square (short of its outer ring, so that it always lands on a
    /// walkable cell and goes on from there cell by cell).
    /// </remarks>
    public bool LineOfSight(Vector3 from, Vector3 to) => LineOfSight(from, to, InCells(from), InCells(to));

    /// <summary>A point's place on the ground plane in cell units from the grid's corner: its cell is the whole part.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public Vector2 InCells(Vector3 p) => new((p.X - MinX) / CellSize, (p.Z - MinZ) / CellSize);

    /// <summary>As <see cref="LineOfSight(Vector3, Vector3)"/>, for ends whose places in cell units are known (<see cref="InCells"/>).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to, Vector2 fromCells, Vector2 toCells)
    {
        float minX = MinX, minZ = MinZ, size = CellSize;
        int nx = Nx, nz = Nz;
        var ix = (int)MathF.Floor(fromCells.X);
        var iz = (int)MathF.Floor(fromCells.Y);
        var ex = (int)MathF.Floor(toCells.X);
        var ez = (int)MathF.Floor(toCells.Y);
        var square = openSquare;
        if (!Walkable(square, ix, iz) || !Walkable(square, ex, ez)) return false;
        if (ix == ex && iz == ez) return true;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = dx != 0f ? size / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? size / MathF.Abs(dz) : float.PositiveInfinity;
        // The next cell borders along each axis, worked out only when the walk goes cell by cell: a stride from one
        // open square to the next has no use for them.
        float tMaxX = 0f, tMaxZ = 0f;
        var bordersKnown = false;
        int here = square[iz * nx + ix];
        while (true)
        {
            if (here >= 3)
            {
                // Cells up to here - 1 = reach + 1 away are walkable; leave the square of those up to reach away,
                // landing at most a ring further out.
                var reach = here - 2;
                var tx = dx != 0f ? (minX + (ix + (stepX > 0 ? reach + 1 : -reach)) * size - from.X) / dx : float.PositiveInfinity;
                var tz = dz != 0f ? (minZ + (iz + (stepZ > 0 ? reach + 1 : -reach)) * size - from.Z) / dz : float.PositiveInfinity;
                var t = Least(tx, tz);
                if (t >= 1f) return true;
                // The landing lies inside the open square, a cell or more from the grid's edge: positive, so the
                // whole part is the cell.
                ix = (int)((from.X + dx * t - minX) / size);
                iz = (int)((from.Z + dz * t - minZ) / size);
                bordersKnown = false;
                if (ix == ex && iz == ez) return true;
                here = square[iz * nx + ix];
                continue;
            }
            if (!bordersKnown)
            {
                tMaxX = dx != 0f ? (minX + (ix + (stepX > 0 ? 1 : 0)) * size - from.X) / dx : float.PositiveInfinity;
                tMaxZ = dz != 0f ? (minZ + (iz + (stepZ > 0 ? 1 : 0)) * size - from.Z) / dz : float.PositiveInfinity;
                bordersKnown = true;
            }
            var tNext = Least(tMaxX, tMaxZ);
            if (tNext > 1f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells count.
                if (!Walkable(square, ix + stepX, iz) || !Walkable(square, ix, iz + stepZ)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else
            {
                // Masks rather than a branch: along a slanted line which border comes next is a coin toss. All -1
                // where tMaxX < tMaxZ, from the sign of their difference (never NaN: at most one is infinite).
                var alongX = BitConverter.SingleToInt32Bits(tMaxX - tMaxZ) >> 31;
                ix += stepX & alongX;
                iz += stepZ & ~alongX;
                tMaxX += BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(tDeltaX) & alongX);
                tMaxZ += BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(tDeltaZ) & ~alongX);
            }
            if ((uint)ix >= (uint)nx || (uint)iz >= (uint)nz) return false;
            here = square[iz * nx + ix];
            if (here == 0) return false;
        }
    }

    /// <summary>
    /// The smaller of two border times, never NaN: the plain minimum instruction, without the steps that order NaNs
    /// and signed zeros (a zero of either sign lands the walk in the same cell).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Least(float a, float b) =>
        Vector128.MinNative(Vector128.CreateScalarUnsafe(a),
            Vector128.CreateScalarUnsafe(b)).ToScalar();

    /// <summary>
    /// A quick certain "no" for a sight line that passes by a cell: whether the segment runs through the inside of
    /// one of the cell's diagonal neighbours that is not walkable (any line through a blocked cell is blocked). A path
    /// pulled round a corner tries, at every corner, one line that cuts it: this turns it down without the walk.
    /// </summary>
    public bool CutsBlockedDiagonal(int cell, Vector3 from, Vector3 to) => CutsBlockedDiagonal(cell % Nx, cell / Nx, InCells(from), InCells(to));

    /// <summary>As <see cref="CutsBlockedDiagonal(int, Vector3, Vector3)"/>, for cell (x, z) and ends in cell units (<see cref="InCells"/>).</summary>
    public bool CutsBlockedDiagonal(int x, int z, Vector2 fromCells, Vector2 toCells)
    {
        var ax = fromCells.X;
        var az = fromCells.Y;
        var dx = toCells.X - ax;
        var dz = toCells.Y - az;
        var square = openSquare;
        for (var oz = -1; oz <= 1; oz += 2)
            for (var ox = -1; ox <= 1; ox += 2)
                if (!Walkable(square, x + ox, z + oz) && SegmentEntersSquare(ax, az, dx, dz, x + ox, z + oz)) return true;
        return false;
    }

    /// <summary>Whether the segment (in cell units) goes deeper than a hair into the unit square at (cx, cz).</summary>
    static bool SegmentEntersSquare(float ax, float az, float dx, float dz, int cx, int cz)
    {
        const float Hair = 1e-2f;
        float t0 = 0f, t1 = 1f;
        return Clip(-dx, ax - (cx + Hair), ref t0, ref t1) && Clip(dx, cx + 1 - Hair - ax, ref t0, ref t1)
            && Clip(-dz, az - (cz + Hair), ref t0, ref t1) && Clip(dz, cz + 1 - Hair - az, ref t0, ref t1)
            && t1 - t0 > 1e-4f;
    }

    /// <summary>One Liang-Barsky clip of the parameter range against p * t &lt;= q.</summary>
    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q > 0f;
        var t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}

