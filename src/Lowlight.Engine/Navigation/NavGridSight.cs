using System.Numerics;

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
        for (var iz = 0; iz < Nz; iz++)
            for (var ix = 0; ix < Nx; ix++)
            {
                var c = iz * Nx + ix;
                if (Region[c] == 0) continue;
                var d = Math.Min(Math.Min(Near(square, ix - 1, iz), Near(square, ix - 1, iz - 1)),
                    Math.Min(Near(square, ix, iz - 1), Near(square, ix + 1, iz - 1)));
                square[c] = (byte)Math.Min(255, d + 1);
            }
        for (var iz = Nz - 1; iz >= 0; iz--)
            for (var ix = Nx - 1; ix >= 0; ix--)
            {
                var c = iz * Nx + ix;
                if (Region[c] == 0) continue;
                var d = Math.Min(Math.Min(Near(square, ix + 1, iz), Near(square, ix + 1, iz + 1)),
                    Math.Min(Near(square, ix, iz + 1), Near(square, ix - 1, iz + 1)));
                if (d + 1 < square[c]) square[c] = (byte)(d + 1);
            }
        foreach (var (c, region) in gapRegions)
        {
            Region[c] = region;
            square[c] = 1;
        }
        openSquare = square;
    }

    /// <summary>As <see cref="Open"/>, from the open squares: a smaller array than the regions, for the walk's cache.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Walkable(byte[] square, int ix, int iz) => (uint)ix < (uint)Nx && (uint)iz < (uint)Nz && square[iz * Nx + ix] != 0;

    int Near(byte[] square, int ix, int iz) => (uint)ix < (uint)Nx && (uint)iz < (uint)Nz ? square[iz * Nx + ix] : 0;

    /// <summary>
    /// Whether the straight line between two points crosses walkable cells only. Where the line passes exactly
    /// through a cell corner, both cells beside the corner must be walkable.
    /// </summary>
    /// <remarks>
    /// Walks the cells under the line in order; where a cell has walkable cells all round it for some distance, the
    /// walk strides to where the line leaves that square (short of its outer ring, so that it always lands on a
    /// walkable cell and goes on from there cell by cell).
    /// </remarks>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        float minX = MinX, minZ = MinZ, size = CellSize;
        int nx = Nx, nz = Nz;
        var ix = (int)MathF.Floor((from.X - minX) / size);
        var iz = (int)MathF.Floor((from.Z - minZ) / size);
        var ex = (int)MathF.Floor((to.X - minX) / size);
        var ez = (int)MathF.Floor((to.Z - minZ) / size);
        if (!Open(ix, iz) || !Open(ex, ez)) return false;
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
        var square = openSquare;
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
                var t = MathF.Min(tx, tz);
                if (t >= 1f) return true;
                ix = (int)MathF.Floor((from.X + dx * t - minX) / size);
                iz = (int)MathF.Floor((from.Z + dz * t - minZ) / size);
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
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > 1f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells count.
                if (!Walkable(square, ix + stepX, iz) || !Walkable(square, ix, iz + stepZ)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if ((uint)ix >= (uint)nx || (uint)iz >= (uint)nz) return false;
            here = square[iz * nx + ix];
            if (here == 0) return false;
        }
    }

    /// <summary>
    /// A quick certain "no" for a sight line that passes by a cell: whether the segment runs through the inside of
    /// one of the cell's diagonal neighbours that is not walkable (any line through a blocked cell is blocked). A path
    /// pulled round a corner tries, at every corner, one line that cuts it: this turns it down without the walk.
    /// </summary>
    public bool CutsBlockedDiagonal(int cell, Vector3 from, Vector3 to)
    {
        int x = cell % Nx, z = cell / Nx;
        var ax = (from.X - MinX) / CellSize;
        var az = (from.Z - MinZ) / CellSize;
        var dx = (to.X - MinX) / CellSize - ax;
        var dz = (to.Z - MinZ) / CellSize - az;
        for (var oz = -1; oz <= 1; oz += 2)
            for (var ox = -1; ox <= 1; ox += 2)
                if (!Open(x + ox, z + oz) && SegmentEntersSquare(ax, az, dx, dz, x + ox, z + oz)) return true;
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
