using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The quick forms the path pulling leans on, against plain ones on cluttered levels: a cell's point found by its
/// column and row, the corner cut that turns a sight line down without walking it, and the clearance walk over the
/// obstacle buckets that skips obstacles it has just looked at.
/// </summary>
public class PathShortcutTests
{
    public static IEnumerable<object[]> Levels()
    {
        foreach (var level in BenchLevels.Names(BenchLevels.Generated, "level300", "level300g"))
            foreach (var cell in new[] { 0.1f, 0.25f })
                yield return [level[0], cell];
    }

    static NavGrid GridOf(BenchLevels level, float cellSize) =>
        level.Build(cellSize).Scene.Navigation.MeshFor(level.AgentRadius)!.Grid;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_cell_s_point_by_column_and_row_is_its_point_by_index_gap_cells_included(string name, float cellSize)
    {
        var grid = GridOf(BenchLevels.Load(name), cellSize);
        var gaps = 0;
        for (var z = 0; z < grid.Nz; z++)
            for (var x = 0; x < grid.Nx; x++)
            {
                var cell = z * grid.Nx + x;
                if (!grid.IsWalkable(cell)) continue;
                if (grid.IsGapCell(cell)) gaps++;
                Assert.Equal(grid.CellPoint(cell), grid.CellPoint(x, z));
            }
        // The fine cells of these levels open narrow gaps: the off-centre points were among those compared.
        if (cellSize < 0.2f) Assert.True(gaps > 0, "no gap cells compared");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_line_that_cuts_a_blocked_diagonal_beside_a_cell_is_never_in_sight(string name, float cellSize)
    {
        var grid = GridOf(BenchLevels.Load(name), cellSize);
        var rng = new Random(11);
        var cuts = 0;
        for (var i = 0; i < 40000; i++)
        {
            var cell = rng.Next(grid.CellCount);
            if (!grid.IsWalkable(cell)) continue;
            int x = cell % grid.Nx, z = cell / grid.Nx;
            // Lines that pass by the cell, as the pulling's do by the corner last in view.
            var by = grid.CellCenter(cell);
            var a = by + new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1) * cellSize * rng.Next(1, 30);
            var b = by + (by - a) * (float)rng.NextDouble() * 2f + new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * cellSize;
            var cut = grid.CutsBlockedDiagonal(x, z, grid.InCells(a), grid.InCells(b));
            Assert.Equal(cut, grid.CutsBlockedDiagonal(cell, a, b));
            if (!cut) continue;
            cuts++;
            Assert.False(PlainSight.LineOfSight(grid, a, b), $"{a} to {b} cuts a blocked corner beside cell ({x}, {z}) yet the plain walk sees through");
        }
        Assert.True(cuts > 200, $"{cuts} lines cut a corner");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_clearance_walk_over_the_buckets_agrees_with_every_box_looked_at_one_by_one(string name, float cellSize)
    {
        var level = BenchLevels.Load(name);
        var grid = GridOf(level, cellSize);
        var least = grid.Radius - NavGrid.ClearanceTolerance;
        var rng = new Random(5);
        var size = level.FloorMax - level.FloorMin;
        int near = 0, clear = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = level.FloorMin + new Vector3((float)rng.NextDouble() * size.X, 0, (float)rng.NextDouble() * size.Z);
            // Short legs as the pulling's, and long ones that pass many buckets and the same long box in several.
            var reach = i % 4 == 0 ? 20f : 3f;
            var b = a + new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1) * reach;
            b = Vector3.Clamp(b, level.FloorMin, level.FloorMax);
            a.Y = b.Y = level.FloorMin.Y;
            var truth = TrueClearance.Least([a, b], level.Boxes, level.FloorMin.Y);
            // The two work the distance out by different steps: a leg within a hair of the limit may fall either way.
            if (MathF.Abs(truth - least) < 1e-3f) continue;
            var keeps = grid.Obstacles.Keeps(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), a.Y, b.Y, least);
            Assert.True(keeps == truth >= least, $"{a} to {b}: the walk says {keeps}, the boxes one by one {truth}");
            if (keeps) clear++;
            else near++;
        }
        Assert.True(near > 100 && clear > 100, $"{near} legs too near, {clear} clear");
    }
}
