using System.Numerics;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// A move on the mesh takes the height of the cell it ends in, which it knows from its last sub-step; across two
/// floors of different heights, sliding along a wall or stopped by it, that must be the cell under the end point.
/// </summary>
public class MeshMoveTests
{
    [Theory]
    // Across the step between the floors, open floor.
    [InlineData(-1.5f, -6f, 3f, 0.5f)]
    [InlineData(1.5f, -6f, -3f, 0f)]
    // Into the wall: slides along it, then stops.
    [InlineData(-2f, -1.5f, 3f, 3f)]
    [InlineData(2f, -1.5f, -1f, 6f)]
    // Straight into the wall and no further.
    [InlineData(-0.3f, -1.5f, 0f, 4f)]
    // Just inside, at and just past half a cell (one sub-step or two), sliding along the wall.
    [InlineData(-2f, -0.9f, 0.1248f, 0.002f)]
    [InlineData(-2f, -0.9f, 0.125f, 0f)]
    [InlineData(-2f, -0.9f, 0.1252f, 0.002f)]
    // Short and long moves.
    [InlineData(-0.05f, 4f, 0.1f, 0f)]
    [InlineData(-8f, 8f, 16f, -16f)]
    public void A_move_ends_at_the_height_of_the_floor_under_its_end(float x, float z, float dx, float dz)
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, new Vector3(-5, 0, 0), 10, 20);
            PhysicsScene.Floor(scene, new Vector3(5, 0.25f, 0), 10, 20);
            PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
        });
        var grid = game.Scene.Navigation.MeshFor(NavigationScene.Radius)!.Grid;
        var from = new Vector3(x, 0, z);
        Assert.True(grid.TryNearest(from, 0, out from, out _));

        var end = grid.Move(from, new Vector3(dx, 0, dz));

        var cell = grid.CellOf(end);
        Assert.True(grid.IsWalkable(cell));
        Assert.Equal(grid.Height[cell], end.Y);
        Assert.Equal(end.X > 0f ? 0.25f : 0f, end.Y);
    }
}
