using System.Numerics;

namespace Lowlight.Engine;

internal sealed partial class NavGrid
{
    /// <summary>
    /// For each walkable cell, its distance in cells (the larger of the two axes, at most 255) to the nearest cell
    /// that is not walkable or off the grid: every cell closer than that is walkable. Empty until built.
    /// </summary>
    byte[] openSquare = [];

    /// <summary>Measures <see cref="openSquare"/> in two sweeps, so that sight lines can cross open floor in long strides.</summary>
    public void BuildOpenSquares()
    {
        var square = new byte[Nx * Nz];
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
        openSquare = square;
    }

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
        var ix = (int)MathF.Floor((from.X - MinX) / CellSize);
        var iz = (int)MathF.Floor((from.Z - MinZ) / CellSize);
        var ex = (int)MathF.Floor((to.X - MinX) / CellSize);
        var ez = (int)MathF.Floor((to.Z - MinZ) / CellSize);
        if (!Open(ix, iz) || !Open(ex, ez)) return false;
        if (ix == ex && iz == ez) return true;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = dx != 0f ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx != 0f ? (MinX + (ix + (stepX > 0 ? 1 : 0)) * CellSize - from.X) / dx : float.PositiveInfinity;
        var tMaxZ = dz != 0f ? (MinZ + (iz + (stepZ > 0 ? 1 : 0)) * CellSize - from.Z) / dz : float.PositiveInfinity;
        var strides = openSquare.Length != 0;
        while (true)
        {
            if (strides && openSquare[iz * Nx + ix] >= 4)
            {
                // Cells up to reach + 1 away are walkable; leave the square of those up to reach away.
                var reach = openSquare[iz * Nx + ix] - 3;
                var tx = dx != 0f ? (MinX + (ix + (stepX > 0 ? reach + 1 : -reach)) * CellSize - from.X) / dx : float.PositiveInfinity;
                var tz = dz != 0f ? (MinZ + (iz + (stepZ > 0 ? reach + 1 : -reach)) * CellSize - from.Z) / dz : float.PositiveInfinity;
                var t = MathF.Min(tx, tz);
                if (t >= 1f) return true;
                ix = (int)MathF.Floor((from.X + dx * t - MinX) / CellSize);
                iz = (int)MathF.Floor((from.Z + dz * t - MinZ) / CellSize);
                tMaxX = dx != 0f ? (MinX + (ix + (stepX > 0 ? 1 : 0)) * CellSize - from.X) / dx : float.PositiveInfinity;
                tMaxZ = dz != 0f ? (MinZ + (iz + (stepZ > 0 ? 1 : 0)) * CellSize - from.Z) / dz : float.PositiveInfinity;
                if (ix == ex && iz == ez) return true;
                continue;
            }
            var tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > 1f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells count.
                if (!Open(ix + stepX, iz) || !Open(ix, iz + stepZ)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (!Open(ix, iz)) return false;
        }
    }
}
