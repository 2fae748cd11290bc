using System.Numerics;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The mesh remembers its last two nearest-point answers; asked in any order, again and again, for other regions of
/// the same point, off the mesh, on a point a hair away, it must answer what the search answers.
/// </summary>
public class NearestMemoTests
{
    [Theory]
    // Two points asked in turn, as a guard and the player it listens for.
    [InlineData("a b a b a b")]
    // A third point between, pushing the oldest out.
    [InlineData("a b c a b c b a")]
    // One point for two regions, and a point a hair beside another.
    [InlineData("a ar a ar h a h")]
    // Off the mesh and unreachable, in a closed room, and not a number.
    [InlineData("o a o r o n a n")]
    public void The_remembered_answers_are_the_searched_ones(string asked)
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            // A closed room round (5, 5): its inside is a region of its own.
            PhysicsScene.Box(scene, "n", new Vector3(5, 1, 7), new Vector3(4.5f, 2, 0.5f));
            PhysicsScene.Box(scene, "s", new Vector3(5, 1, 3), new Vector3(4.5f, 2, 0.5f));
            PhysicsScene.Box(scene, "e", new Vector3(7, 1, 5), new Vector3(0.5f, 2, 4.5f));
            PhysicsScene.Box(scene, "w", new Vector3(3, 1, 5), new Vector3(0.5f, 2, 4.5f));
        });
        var grid = game.Scene.Navigation.MeshFor(NavigationScene.Radius)!.Grid;
        Assert.True(grid.FindNearest(new Vector3(5, 0, 5), 0, out _, out var roomCell));
        var roomRegion = grid.Region[roomCell];
        Assert.True(grid.FindNearest(new Vector3(-5, 0, -5), 0, out _, out var outsideCell));
        Assert.NotEqual(roomRegion, grid.Region[outsideCell]);

        var points = new Dictionary<string, (Vector3 Point, int Region)>
        {
            ["a"] = (new Vector3(-3.3f, 0, 2.1f), 0),
            ["ar"] = (new Vector3(-3.3f, 0, 2.1f), roomRegion),
            ["b"] = (new Vector3(1.7f, 0, -6.2f), 0),
            ["c"] = (new Vector3(8.9f, 0, 8.9f), 0),
            ["h"] = (new Vector3(MathF.BitDecrement(-3.3f), 0, 2.1f), 0),
            ["o"] = (new Vector3(30f, 0, -2f), 0),
            ["r"] = (new Vector3(5, 0, 5), grid.Region[outsideCell]),
            ["n"] = (new Vector3(float.NaN, 0, 1f), 0),
        };
        foreach (var name in asked.Split(' '))
        {
            var (p, region) = points[name];
            var expected = grid.FindNearest(p, region, out var expectedPoint, out var expectedCell);
            var found = grid.TryNearest(p, region, out var point, out var cell);
            Assert.Equal(expected, found);
            Assert.Equal(expectedCell, cell);
            Assert.Equal(expectedPoint, point);
        }
    }
}
