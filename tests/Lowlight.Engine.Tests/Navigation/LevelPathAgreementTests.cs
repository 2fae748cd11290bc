using System.Numerics;
using Lowlight.Engine.Tests.Physics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The subgoal search against an exact search over every cell, on cluttered levels at fine and coarse cells; and
/// the striding sight line against the plain walk over every cell.
/// </summary>
public class LevelPathAgreementTests
{
    public static IEnumerable<object[]> Cases()
    {
        // (level, cell size, queries checked): the exact search is slow at fine cells, so fewer queries there.
        var cases = new (string, float, int)[]
        {
            (BenchLevels.Generated, 0.2f, 60), (BenchLevels.Generated, 0.1f, 15),
            ("level300", 0.1f, 20), ("level300", 0.2f, 60), ("level300s12", 0.2f, 60), ("level300s14", 0.25f, 60),
            ("level300g", 0.2f, 60), ("level1200", 0.25f, 30),
        };
        var present = BenchLevels.Names(cases.Select(c => c.Item1).ToArray()).Select(n => (string)n[0]).ToHashSet();
        return cases.Where(c => present.Contains(c.Item1)).Select(c => new object[] { c.Item1, c.Item2, c.Item3 });
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_are_never_longer_than_the_exact_search_over_the_cells_and_match_it_once_pulled(string name, float cellSize, int queries)
    {
        var level = BenchLevels.Load(name);
        var game = level.Build(cellSize);
        var navigation = game.Scene.Navigation;
        var grid = navigation.MeshFor(level.AgentRadius)!.Grid;
        var path = new NavPath();
        var ratios = new List<float>();
        foreach (var q in level.Paths.Take(queries))
        {
            Assert.True(navigation.CalculatePath(q.Start, q.End, path, level.AgentRadius));
            grid.TryNearest(q.Start, 0, out var start, out var startCell);
            grid.TryNearest(q.End, grid.Region[startCell], out var end, out var endCell);
            Assert.Equal(start, path.Corners[0]);
            Assert.Equal(end, path.Corners[^1], new Vector3Tolerance(1e-4f));
            for (var i = 1; i < path.CornerCount; i++) Assert.True(grid.LineOfSight(path.Corners[i - 1], path.Corners[i]));
            Assert.InRange(TrueClearance.Least(path.Corners, level.Boxes, level.FloorMin.Y), level.AgentRadius - 0.02f, float.PositiveInfinity);

            var exact = ExactGridSearch.Shortest(grid, startCell, endCell);
            Assert.NotNull(exact);
            // Over the cells the search is exact: pulled straight, its path is no longer than the shortest cell path
            // (plus the two part cells at the ends).
            Assert.True(path.Length <= exact.Value.Length + 2f * cellSize, $"{path.Length} against {exact.Value.Length}");
            ratios.Add(path.Length / ExactGridSearch.PulledLength(grid, exact.Value.Cells, start, end));
        }
        // Cell paths equally short over the cells may pass different sides of a box and pull to different lengths.
        // The search weighs each leg by its straight length, so it picks the side that pulls shorter: never more
        // than a little longer than the exact search's path, often shorter by a few hundredths.
        ratios.Sort();
        Assert.InRange(ratios[ratios.Count / 2], 0.99f, 1.01f);
        Assert.All(ratios, r => Assert.InRange(r, 0.95f, 1.02f));
    }

    public static IEnumerable<object[]> SightLevels() => BenchLevels.Names(BenchLevels.Generated, "level300", "level300g");

    [Theory]
    [MemberData(nameof(SightLevels))]
    public void Sight_lines_that_stride_over_open_floor_agree_with_the_walk_over_every_cell(string name)
    {
        var level = BenchLevels.Load(name);
        foreach (var cellSize in new[] { 0.1f, 0.25f })
        {
            var game = level.Build(cellSize);
            var grid = game.Scene.Navigation.MeshFor(level.AgentRadius)!.Grid;
            var rng = new Random(7);
            var clear = 0;
            for (var i = 0; i < 20000; i++)
            {
                // Random points, and lines from cell centres along slopes that miss every cell corner (where a line
                // from a centre runs through corners exactly, as at 45 degrees, the plain walk's summed steps may
                // round the corner test either way).
                Vector3 a, b;
                if (i % 2 == 0)
                {
                    a = new Vector3(grid.MinX + (float)rng.NextDouble() * grid.Nx * cellSize, 0, grid.MinZ + (float)rng.NextDouble() * grid.Nz * cellSize);
                    b = a + new Vector3((float)rng.NextDouble() * 24 - 12, 0, (float)rng.NextDouble() * 24 - 12);
                }
                else
                {
                    a = grid.CellCenter(rng.Next(grid.CellCount));
                    var (dx, dz) = rng.Next(4) switch { 0 => (1, 0), 1 => (0, -1), 2 => (2, 1), _ => (-2, 3) };
                    b = a + new Vector3(dx, 0, dz) * cellSize * rng.Next(1, 80);
                }
                var plain = PlainSight.LineOfSight(grid, a, b);
                Assert.True(plain == grid.LineOfSight(a, b), $"{a} to {b} at cell {cellSize}: the plain walk says {plain}");
                if (plain) clear++;
            }
            // Enough clear lines that the strides were exercised, not only early stops.
            Assert.True(clear > 400, $"{clear} clear lines");
        }
    }
}
