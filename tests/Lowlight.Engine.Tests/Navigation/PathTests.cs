/*
 * Checks the paths that a scene's Navigation computes, without any agent walking them. Each test
 * builds a floor with obstacles, has CalculatePath fill a NavPath the caller owns, and compares
 * its corners, length and partial flag with distances worked out from the boxes. Expected points
 * follow from the agent radius of 0.4, by which obstacles grow and the floor shrinks, with
 * tolerances where the mesh's cells make the result inexact.
 */
using System.Numerics;
using Lowlight.Engine.Tests.Physics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Navigation;

public class PathTests
{
    [Fact]
    public void A_path_around_a_wall_is_a_few_corners_longer_than_the_straight_line_and_keeps_clear_of_the_wall()
    {
        var game = new TestGame(NavigationScene.FloorWithWall);
        var path = new NavPath();
        var from = new Vector3(1, 0, -5);
        var to = new Vector3(-1, 0, 5);
        Assert.True(game.Scene.Navigation.CalculatePath(from, to, path));

        Assert.False(path.IsPartial);
        Assert.InRange(path.CornerCount, 3, 5);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        // The straight line is about 10.2 units, so the detour must bring the path to at least
        // 12.2. The upper limit rules out needless wandering.
        Assert.InRange(path.Length, Vector3.Distance(from, to) + 2f, 16f);
        Assert.Equal(path.Length, NavigationScene.StraightLength(path.Corners), 0.001f);
        var wall = game.Scene.Find("wall")!.GetComponent<BoxCollider>()!;
        // Corners may cut 0.2 into the radius of 0.4, but every leg has to stay more than 0.2 from
        // the wall itself.
        Assert.True(NavigationScene.Clearance(path.Corners, wall) > NavigationScene.Radius - 0.2f);
    }

    [Fact]
    public void Across_open_floor_the_path_is_the_straight_line()
    {
        var game = new TestGame(NavigationScene.FloorWithWall);
        var path = new NavPath();
        Assert.True(game.Scene.Navigation.CalculatePath(new Vector3(-8, 0, -8), new Vector3(8, 0, -2), path));
        // Compared exactly: the ends are the points asked for, and no corner is left between them.
        Assert.Equal([new Vector3(-8, 0, -8), new Vector3(8, 0, -2)], path.Corners);
    }

    [Theory]
    // Past the floor's edge: the nearest walkable point is the radius inside the edge.
    [InlineData(0f, 15f, 0f, 9.6f)]
    [InlineData(-14f, 3f, -9.6f, 3f)]
    // Inside the wall: just outside its inflated side, on the near side.
    [InlineData(0f, -0.1f, 0f, -0.65f)]
    public void A_destination_off_the_mesh_is_taken_to_the_nearest_walkable_point(float x, float z, float endX, float endZ)
    {
        var game = new TestGame(NavigationScene.FloorWithWall);
        var path = new NavPath();
        Assert.True(game.Scene.Navigation.CalculatePath(new Vector3(-3, 0, -6), new Vector3(x, 0, z), path));
        // Moving the goal onto the mesh does not make the path partial; that is kept for a goal
        // the start cannot reach.
        Assert.False(path.IsPartial);
        Assert.Equal(endX, path.Corners[^1].X, 0.15f);
        Assert.Equal(endZ, path.Corners[^1].Z, 0.15f);
    }

    /// <summary>
    /// The goal at (5, 4) is on walkable floor but shut in, unlike one that lies off the mesh. The
    /// call still returns true, so a caller has to read IsPartial to learn that the path stops
    /// short. The expected z is 3 - 0.1 - 0.4 = 2.5.
    /// </summary>
    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A closed room around (5, 5): walls from 3 to 7 on both axes.
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            PhysicsScene.Box(scene, "north", new Vector3(5, 1, 7), new Vector3(4.2f, 2, 0.2f));
            PhysicsScene.Box(scene, "south", new Vector3(5, 1, 3), new Vector3(4.2f, 2, 0.2f));
            PhysicsScene.Box(scene, "east", new Vector3(7, 1, 5), new Vector3(0.2f, 2, 4.2f));
            PhysicsScene.Box(scene, "west", new Vector3(3, 1, 5), new Vector3(0.2f, 2, 4.2f));
        });
        var path = new NavPath();
        Assert.True(game.Scene.Navigation.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 4), path));
        Assert.True(path.IsPartial);
        // The nearest point outside the room: below the south wall, its half thickness and the radius away.
        Assert.Equal(new Vector3(5, 0, 2.5f), path.Corners[^1], new Vector3Tolerance(0.15f));
    }

    [Fact]
    public void Kinematic_door_panels_trigger_volumes_and_ignored_colliders_are_not_obstacles_but_static_boxes_are()
    {
        var game = new TestGame(scene =>
        {
            // The two walls reach from the floor's edges at -10 and 10 to the doorway, so there is
            // no way round.
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            // A wall across the floor with a 2-unit doorway at x = 0, closed by a sliding panel and watched by a trigger.
            PhysicsScene.Box(scene, "wall_left", new Vector3(-5.5f, 1, 0), new Vector3(9, 2, 0.3f));
            PhysicsScene.Box(scene, "wall_right", new Vector3(5.5f, 1, 0), new Vector3(9, 2, 0.3f));
            PhysicsScene.Box(scene, "door_panel", new Vector3(0, 1, 0), new Vector3(2, 2, 0.1f)).SceneObject.AddComponent<KinematicBody>();
            PhysicsScene.Box(scene, "door_zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
            PhysicsScene.Box(scene, "rug", new Vector3(-5, 0.5f, 5), new Vector3(3, 1, 3)).SceneObject.AddComponent<NavIgnore>();
            PhysicsScene.Box(scene, "crate", new Vector3(5, 0.5f, 5), new Vector3(3, 1, 3));
        });
        var navigation = game.Scene.Navigation;
        var path = new NavPath();
        Assert.True(navigation.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        // Two corners mean a straight line through both the closed panel and the trigger volume.
        Assert.Equal(2, path.CornerCount);
        // Rug and crate are the same size and each lies across its line from z = 3.5 to 6.5, so
        // only NavIgnore accounts for the different answers.
        Assert.True(navigation.HasStraightPath(new Vector3(-5, 0, 2), new Vector3(-5, 0, 8)));
        Assert.False(navigation.HasStraightPath(new Vector3(5, 0, 2), new Vector3(5, 0, 8)));
    }

    [Fact]
    public void A_wall_added_during_play_is_in_the_next_path_and_a_scene_without_floor_has_none()
    {
        var game = new TestGame(scene => PhysicsScene.Floor(scene, Vector3.Zero, 20, 20));
        var path = new NavPath();
        var navigation = game.Scene.Navigation;
        navigation.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path);
        Assert.Equal(2, path.CornerCount);
        // Nothing asks for a rebuild here: the next query has to notice the new collider by
        // itself.
        PhysicsScene.Box(game.Scene, "late_wall", new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f));
        navigation.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path);
        Assert.True(path.CornerCount > 2);

        var bare = new TestGame(_ => { });
        Assert.False(bare.Scene.Navigation.CalculatePath(Vector3.Zero, Vector3.One, path));
        // The path still held the corners of the query before, so a failed query must empty it
        // rather than leave a stale route.
        Assert.Equal(0, path.CornerCount);
        Assert.Contains(bare.Log.Lines, l => l.Contains("no NavFloor"));
    }
}

/// <summary>Vector comparison within a distance, for Assert.Equal.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and two close ones could hash
    /// differently by their components, so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
