using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The bake's quick passes (regions by runs of cells, open squares, corners and run codes row by row, landmark
/// searches by buckets of distance) give exactly what the plain passes give, on cluttered levels at the fine and
/// the game's cell, and on a room whose narrow gap is opened after the regions are first numbered.
/// </summary>
public class BakeAgreementTests
{
    public static IEnumerable<object[]> Levels()
    {
        foreach (var name in BenchLevels.Names(BenchLevels.Generated, "level300s13"))
            foreach (var cell in new[] { 0.1f, 0.25f })
                yield return [name[0], cell];
    }

    static NavPathfinder Mesh(string level, float cell)
    {
        var bench = BenchLevels.Load(level);
        return bench.Build(cell).Scene.Navigation.MeshFor(bench.AgentRadius)!;
    }

    /// <summary>A 20 x 20 room split by a wall along x at z = 0 with a gap a hair wider than the agent in it.</summary>
    static NavPathfinder Gap(float middle, float cell)
    {
        var width = 2f * NavigationScene.Radius + 0.01f;
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            var left = middle - width * 0.5f;
            var right = middle + width * 0.5f;
            PhysicsScene.Box(scene, "left", new Vector3((-10f + left) * 0.5f, 1f, 0f), new Vector3(left + 10f, 2f, 0.5f));
            PhysicsScene.Box(scene, "right", new Vector3((right + 10f) * 0.5f, 1f, 0f), new Vector3(10f - right, 2f, 0.5f));
            // Boxes on both sides make regions numbered before and after the gap's.
            PhysicsScene.Box(scene, "low", new Vector3(-6f, 1f, -4f), new Vector3(8f, 2f, 0.5f));
            PhysicsScene.Box(scene, "high", new Vector3(5f, 1f, 6f), new Vector3(0.5f, 2f, 7.9f));
        });
        game.Scene.Navigation.CellSize = cell;
        return game.Scene.Navigation.MeshFor(NavigationScene.Radius)!;
    }

    static void AssertSameGrid(NavGrid grid)
    {
        Assert.Equal(PlainBake.Regions(grid), grid.Region);
        Assert.Equal(PlainBake.OpenSquares(grid), grid.OpenSquares.ToArray());
    }

    static void AssertSameGraph(NavGrid grid)
    {
        var graph = new NavSubgoalGraph(grid);
        Assert.Equal(PlainBake.Corners(grid), Enumerable.Range(0, grid.CellCount).Select(c => graph.SubgoalAt(c) >= 0).ToArray());
        Assert.Equal(PlainBake.RunCodes(grid, graph), graph.RunCodes.ToArray());
        // Each landmark's column is the graph distance from the one subgoal at distance 0 in it.
        var count = graph.SubgoalCount;
        for (var l = 0; l < NavSubgoalGraph.Landmarks; l++)
        {
            var column = Enumerable.Range(0, count).Select(i => graph.LandmarkDistance[i * NavSubgoalGraph.Landmarks + l]).ToArray();
            var from = Array.IndexOf(column, 0f);
            Assert.True(from >= 0, $"landmark {l} has no subgoal of its own");
            Assert.Equal(PlainBake.Distances(graph, from), column);
        }
    }

    [Theory]
    // (cells across, cells deep, the share of cells on the floor, the share of those blocked, seed): single rows and
    // columns, open floor, and masks broken up enough that runs join and part in every way.
    [InlineData(1, 1, 1.0, 0.0, 1)]
    [InlineData(37, 1, 0.8, 0.2, 2)]
    [InlineData(1, 41, 0.8, 0.2, 3)]
    [InlineData(64, 48, 1.0, 0.0, 4)]
    [InlineData(64, 48, 0.9, 0.35, 5)]
    [InlineData(50, 70, 0.7, 0.45, 6)]
    [InlineData(120, 90, 0.95, 0.6, 7)]
    [InlineData(33, 200, 0.5, 0.1, 8)]
    public void Regions_numbered_by_runs_match_a_plain_flood_on_any_mask(int nx, int nz, double floor, double blocked, int seed)
    {
        var rng = new Random(seed);
        var onFloor = new bool[nx * nz];
        var blockedCells = new bool[nx * nz];
        for (var c = 0; c < onFloor.Length; c++)
        {
            onFloor[c] = rng.NextDouble() < floor;
            blockedCells[c] = rng.NextDouble() < blocked;
        }
        var region = new int[nx * nz];
        // Left over from an earlier numbering: every cell is written anew.
        Array.Fill(region, -7);

        NavGrid.NumberRegions(onFloor, blockedCells, nx, nz, region);

        var open = onFloor.Zip(blockedCells, (f, b) => f && !b).ToArray();
        Assert.Equal(PlainBake.Regions(open, nx, nz), region);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_cluttered_level_bakes_the_same_regions_squares_codes_and_landmarks_as_the_plain_passes(string level, float cell)
    {
        var grid = Mesh(level, cell).Grid;
        AssertSameGrid(grid);
        AssertSameGraph(grid);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_subgoals_a_cell_reaches_by_jumping_over_run_codes_or_remembered_are_those_a_plain_walk_finds(string level, float cell)
    {
        var grid = Mesh(level, cell).Grid;
        var graph = new NavSubgoalGraph(grid);
        // A spread of open cells, subgoals among them, over the whole level.
        var checkedCells = 0;
        for (var c = 0; c < grid.CellCount; c += 37)
        {
            if (!grid.IsWalkable(c)) continue;
            int x = c % grid.Nx, z = c / grid.Nx;
            var reached = graph.Reach(x, z);
            Assert.Equal(PlainBake.Reach(grid, graph, x, z), graph.Found[..reached].ToArray());
            checkedCells++;
        }
        // Asked again, from the cells' remembered answers, or scanned anew where a later cell took the slot.
        for (var c = 0; c < grid.CellCount; c += 37)
            if (grid.IsWalkable(c))
            {
                int x = c % grid.Nx, z = c / grid.Nx;
                var reached = graph.Reach(x, z);
                Assert.Equal(PlainBake.Reach(grid, graph, x, z), graph.Found[..reached].ToArray());
                Assert.Equal(PlainBake.Reach(grid, graph, x, z), graph.Found[..graph.Reach(x, z)].ToArray());
            }
        Assert.True(checkedCells > 100, $"only {checkedCells} open cells looked at");
    }

    [Theory]
    [InlineData(BenchLevels.Generated, 0.1f)]
    [InlineData(BenchLevels.Generated, 0.25f)]
    public void A_bake_spread_over_the_cores_gives_the_mesh_and_graph_of_one_on_a_single_thread(string level, float cell)
    {
        var bench = BenchLevels.Load(level);
        NavPathfinder Bake(bool spread)
        {
            using var scope = spread ? NavBakeThreads.SpreadAnySize() : null;
            Assert.Equal(spread, NavBakeThreads.For(1).MaxDegreeOfParallelism != 1);
            return bench.Build(cell).Scene.Navigation.MeshFor(bench.AgentRadius)!;
        }
        var alone = Bake(false).Grid;
        var spread = Bake(true).Grid;
        Assert.Equal(alone.Region, spread.Region);
        Assert.Equal(alone.Height, spread.Height);
        Assert.Equal(alone.OpenSquares.ToArray(), spread.OpenSquares.ToArray());
        Assert.Equal(alone.GapCells, spread.GapCells);
        NavSubgoalGraph Graph(NavGrid grid, bool spread)
        {
            using var scope = spread ? NavBakeThreads.SpreadAnySize() : null;
            return new NavSubgoalGraph(grid);
        }
        var a = Graph(alone, false);
        var b = Graph(spread, true);
        Assert.Equal(a.SubgoalX, b.SubgoalX);
        Assert.Equal(a.SubgoalZ, b.SubgoalZ);
        Assert.Equal(a.RunCodes.ToArray(), b.RunCodes.ToArray());
        Assert.Equal(a.EdgeStart, b.EdgeStart);
        Assert.Equal(a.EdgeTarget, b.EdgeTarget);
        Assert.Equal(a.EdgeCost, b.EdgeCost);
        Assert.Equal(a.EdgeSees, b.EdgeSees);
        Assert.Equal(a.LandmarkDistance, b.LandmarkDistance);
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.19f, 0.25f)]
    [InlineData(-3.31f, 0.25f)]
    [InlineData(0.06f, 0.1f)]
    public void A_room_whose_narrow_gap_is_opened_numbers_its_regions_as_the_plain_flood(float middle, float cell)
    {
        var grid = Gap(middle, cell).Grid;
        Assert.True(grid.GapCells > 0, "the gap needs opening at this alignment");
        AssertSameGrid(grid);
        AssertSameGraph(grid);
    }
}
