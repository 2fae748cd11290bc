/*
 * Tests whether the straight line between two points, seen from above, keeps to walkable cells, by
 * stepping through the grid one cell at a time.
 */
using System.Numerics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>The reference sight line over a grid: every cell under the line, one by one, with no strides.</summary>
internal static class PlainSight
{
    public static bool LineOfSight(NavGrid grid, Vector3 from, Vector3 to)
    {
        var cs = grid.CellSize;
        var ix = (int)MathF.Floor((from.X - grid.MinX) / cs);
        var iz = (int)MathF.Floor((from.Z - grid.MinZ) / cs);
        var ex = (int)MathF.Floor((to.X - grid.MinX) / cs);
        var ez = (int)MathF.Floor((to.Z - grid.MinZ) / cs);
        if (!Open(grid, ix, iz) || !Open(grid, ex, ez)) return false;
        if (ix == ex && iz == ez) return true;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        // Along the line, t runs from 0 at the start to 1 at the end: tDelta is the t one cell
        // takes, tMax the t of the next border. With cells of 0.25 and dx = 2, tDeltaX is 0.125. A
        // still axis gets infinity, so its border never comes first.
        var tDeltaX = dx != 0f ? cs / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? cs / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx != 0f ? (grid.MinX + (ix + (stepX > 0 ? 1 : 0)) * cs - from.X) / dx : float.PositiveInfinity;
        var tMaxZ = dz != 0f ? (grid.MinZ + (iz + (stepZ > 0 ? 1 : 0)) * cs - from.Z) / dz : float.PositiveInfinity;
        while (true)
        {
            if (MathF.Min(tMaxX, tMaxZ) > 1f) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner both side cells must be open, so one blocked neighbour is
                // enough to stop the line.
                if (!Open(grid, ix + stepX, iz) || !Open(grid, ix, iz + stepZ)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (!Open(grid, ix, iz)) return false;
        }
    }

    /// <summary>
    /// The uint cast makes negatives huge, so off the grid counts as blocked.
    /// </summary>
    static bool Open(NavGrid grid, int x, int z) => (uint)x < (uint)grid.Nx && (uint)z < (uint)grid.Nz && grid.IsWalkable(z * grid.Nx + x);
}
