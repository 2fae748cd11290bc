using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>The bake keeps agents off a floor's edges: holes, notches and the outer border alike.</summary>
public class FloorEdgeTests
{
    [Theory]
    [InlineData(0.25f, 0.4f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.2f, 0.05f)]
    [InlineData(0.25f, 1.3f)]
    public void A_floor_cell_is_walkable_exactly_when_no_cell_off_the_floor_lies_within_the_radius(float cell, float radius)
    {
        // A frame of four floors round a hole, a notch cut out of one side, and an island in the hole.
        static NavGrid.FloorRect Rect(float x0, float z0, float x1, float z1) => new(
            new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2), Vector2.UnitX, Vector2.UnitY, new Vector2((x1 - x0) / 2, (z1 - z0) / 2));
        var floors = new[]
        {
            Rect(0, 0, 20, 6), Rect(0, 14, 20, 20), Rect(0, 6, 7, 14), Rect(13, 6, 20, 14),
            Rect(9.1f, 8.3f, 10.9f, 11.2f),
        };
        var grid = NavGrid.Bake(floors, Array.Empty<ShapeData>(), radius, cell);

        bool OnFloor(int x, int z)
        {
            if ((uint)x >= (uint)grid.Nx || (uint)z >= (uint)grid.Nz) return false;
            var c = grid.CellCenter(z * grid.Nx + x);
            return floors.Any(f => MathF.Abs(c.X - f.Center.X) <= f.Half.X && MathF.Abs(c.Z - f.Center.Z) <= f.Half.Y);
        }

        var reach = (int)MathF.Ceiling(radius / cell) + 1;
        var walkable = 0;
        for (var z = 0; z < grid.Nz; z++)
            for (var x = 0; x < grid.Nx; x++)
            {
                var open = OnFloor(x, z);
                for (var dz = -reach; dz <= reach && open; dz++)
                    for (var dx = -reach; dx <= reach && open; dx++)
                    {
                        var d = new Vector2(dx, dz) * cell;
                        if ((dx != 0 || dz != 0) && d.LengthSquared() < radius * radius && !OnFloor(x + dx, z + dz)) open = false;
                    }
                Assert.True(open == grid.IsWalkable(z * grid.Nx + x), $"cell ({x}, {z}): walkable should be {open}");
                if (open) walkable++;
            }
        Assert.True(walkable > grid.CellCount / 4, $"{walkable} walkable cells of {grid.CellCount}");
    }
}
