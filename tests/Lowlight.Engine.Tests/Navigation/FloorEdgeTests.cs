using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>The bake keeps agents off a floor's edges: holes, notches and the outer border alike.</summary>
public class FloorEdgeTests
{
    [Theory]
    // (cell, radius, how the floors' axes lie: 0 along x and z, 1 both reversed, 2 swapped, 3 swapped and one
    // reversed, whether the floors frame a hole or one floor covers the whole grid)
    [InlineData(0.25f, 0.4f, 0, true)]
    [InlineData(0.1f, 0.4f, 0, true)]
    [InlineData(0.2f, 0.05f, 0, true)]
    [InlineData(0.25f, 1.3f, 0, true)]
    [InlineData(0.1f, 0.4f, 1, true)]
    [InlineData(0.25f, 0.4f, 2, true)]
    [InlineData(0.2f, 0.4f, 3, true)]
    [InlineData(0.1f, 0.4f, 0, false)]
    [InlineData(0.25f, 1.3f, 3, false)]
    public void A_floor_cell_is_walkable_exactly_when_no_cell_off_the_floor_lies_within_the_radius(float cell, float radius, int axes, bool hole)
    {
        // A frame of four floors round a hole, a notch cut out of one side, and an island in the hole; or one floor.
        NavGrid.FloorRect Rect(float x0, float z0, float x1, float z1)
        {
            var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
            var half = new Vector2((x1 - x0) / 2, (z1 - z0) / 2);
            return axes switch
            {
                0 => new(centre, Vector2.UnitX, Vector2.UnitY, half),
                1 => new(centre, -Vector2.UnitX, -Vector2.UnitY, half),
                2 => new(centre, Vector2.UnitY, Vector2.UnitX, new Vector2(half.Y, half.X)),
                _ => new(centre, -Vector2.UnitY, Vector2.UnitX, new Vector2(half.Y, half.X)),
            };
        }
        var floors = hole
            ? new[] { Rect(0, 0, 20, 6), Rect(0, 14, 20, 20), Rect(0, 6, 7, 14), Rect(13, 6, 20, 14), Rect(9.1f, 8.3f, 10.9f, 11.2f) }
            : new[] { Rect(0, 0, 20, 17.3f) };
        var grid = NavGrid.Bake(floors, Array.Empty<ShapeData>(), radius, cell);

        bool OnFloor(int x, int z)
        {
            if ((uint)x >= (uint)grid.Nx || (uint)z >= (uint)grid.Nz) return false;
            var c = grid.CellCenter(z * grid.Nx + x);
            var p = new Vector2(c.X, c.Z);
            return floors.Any(f =>
            {
                var d = p - new Vector2(f.Center.X, f.Center.Z);
                return MathF.Abs(Vector2.Dot(d, f.AxisX)) <= f.Half.X && MathF.Abs(Vector2.Dot(d, f.AxisZ)) <= f.Half.Y;
            });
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
