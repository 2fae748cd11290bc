/*
 * Casts rays through small scenes and checks what Scene.Physics.Raycast reports: whether it hits,
 * which object, at what distance, and with what point and normal. Each test builds its scene in a
 * TestGame callback and then queries it, sometimes with no step in between, because several tests
 * are about how soon a change shows up in the next query. The early tests compare against
 * distances worked out by hand. The last one uses ShapeTests.Raycast on the collider's shape as
 * the reference and demands the same answer for thousands of random rays.
 */
using System.Numerics;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>One unit box at (0, 1, 5), a sphere of radius 1 at (5, 1, 5), an upright capsule (r 0.5, h 2) at (-5, 0, 5).</summary>
    static TestGame Shapes() => new(scene =>
    {
        // The box is placed by its centre, so with size one its near face lies at z = 4.5, the
        // distance expected for a ray from z = 0.
        PhysicsScene.Box(scene, "box", new Vector3(0, 1, 5), Vector3.One);
        PhysicsScene.Sphere(scene, "sphere", new Vector3(5, 1, 5), 1f);
        // A capsule is placed by its foot: height 2 from y = 0 puts its top at y = 2, which is why
        // the ray falling from y = 10 travels 8.
        PhysicsScene.Capsule(scene, "capsule", new Vector3(-5, 0, 5), 0.5f, 2f);
    });

    /// <summary>
    /// The grazing distances follow from the circle: 0.99 off the sphere's axis the surface lies
    /// sqrt(1 - 0.9801) = 0.141 before the centre, giving 4.86. At 0.49 off the capsule's axis it
    /// is sqrt(0.25 - 0.2401) = 0.0995, giving 4.90. A null name stands for a miss.
    /// </summary>
    [Theory]
    // Straight at each shape.
    [InlineData(0, 1, 0, 0, 0, 1, "box", 4.5f)]
    [InlineData(5, 1, 0, 0, 0, 1, "sphere", 4f)]
    [InlineData(-5, 1, 0, 0, 0, 1, "capsule", 4.5f)]
    // The capsule's upper cap, from above.
    [InlineData(-5, 10, 5, 0, -1, 0, "capsule", 8f)]
    // Grazing: just inside the edge hits, just outside misses.
    [InlineData(0.49f, 1, 0, 0, 0, 1, "box", 4.5f)]
    [InlineData(0.51f, 1, 0, 0, 0, 1, null, 0f)]
    [InlineData(5.99f, 1, 0, 0, 0, 1, "sphere", 4.86f)]
    [InlineData(6.01f, 1, 0, 0, 0, 1, null, 0f)]
    [InlineData(-4.51f, 1, 0, 0, 0, 1, "capsule", 4.90f)]
    [InlineData(-4.49f, 1, 0, 0, 0, 1, null, 0f)]
    // Pointing away, and passing between the shapes.
    [InlineData(0, 1, 0, 0, 0, -1, null, 0f)]
    [InlineData(2.5f, 1, 0, 0, 0, 1, null, 0f)]
    public void A_ray_hits_the_first_shape_on_it_at_its_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        var game = Shapes();
        var hit = game.Scene.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.SceneObject.Name);
        // The tolerance covers the expected values being rounded to two decimals.
        Assert.Equal(distance, info.Distance, 0.02f);
        // This comparison is exact, so the reported point must equal origin plus unit direction
        // times the reported distance, down to the float rounding.
        Assert.Equal(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * info.Distance, info.Point);
    }

    [Fact]
    public void The_hit_normal_faces_the_ray_and_a_turned_box_is_hit_on_its_turned_face()
    {
        var game = new TestGame(scene => PhysicsScene.Box(scene, "turned", new Vector3(0, 1, 5), new Vector3(2, 2, 2), yawDegrees: 45f));
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        // A cube turned 45 degrees meets the ray with its edge, at 5 - sqrt(2).
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 0.001f);
        // On an edge either adjoining face could supply the normal, so only its side and its unit
        // length are checked.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) < 0f);
        Assert.Equal(1f, hit.Normal.Length(), 0.001f);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_it_and_hits_what_lies_beyond()
    {
        var game = new TestGame(scene =>
        {
            // This capsule spans y = 0 to 2 around the origin and so encloses the ray's start at
            // (0, 1, 0), like a character looking out of its own body.
            PhysicsScene.Capsule(scene, "self", Vector3.Zero, 0.5f, 2f);
            PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        });
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        // And from inside the wall itself nothing is hit.
        Assert.False(game.Scene.Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Triggers_layer_two_and_layers_off_the_mask_are_not_hit_and_the_length_limits_the_ray()
    {
        // The four slabs stand in a row along the ray with front faces at z = 1.75, 3.75, 5.75 and
        // 7.75, so each name returned shows exactly which nearer ones were skipped.
        var game = new TestGame(scene =>
        {
            PhysicsScene.Box(scene, "trigger", new Vector3(0, 1, 2), new Vector3(4, 4, 0.5f), trigger: true);
            PhysicsScene.Box(scene, "ignored", new Vector3(0, 1, 4), new Vector3(4, 4, 0.5f), layer: PhysicsWorld.IgnoreRaycastLayer);
            PhysicsScene.Box(scene, "layer5", new Vector3(0, 1, 6), new Vector3(4, 4, 0.5f), layer: 5);
            PhysicsScene.Box(scene, "back", new Vector3(0, 1, 8), new Vector3(4, 4, 0.5f));
        });
        var physics = game.Scene.Physics;
        var origin = new Vector3(0, 1, 0);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal("layer5", hit.SceneObject.Name);
        // An explicit mask replaces the default one. Dropping only bit 5 lets the ignored layer in
        // again, while the trigger in front is still passed.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, layerMask: ~(1 << 5)));
        Assert.Equal("ignored", hit.SceneObject.Name);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, layerMask: 1 << 0));
        Assert.Equal("back", hit.SceneObject.Name);
        // The only slab this mask allows starts at 7.75, beyond the limit of 5.5.
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, out _, maxDistance: 5.5f, layerMask: 1 << 0));
        // A zero direction counts as a miss and must not throw.
        Assert.False(physics.Raycast(origin, Vector3.Zero, out _));
    }

    [Fact]
    public void Switched_off_inactive_and_destroyed_colliders_are_not_hit_and_moving_ones_are_hit_where_they_are_now()
    {
        BoxCollider? near = null, door = null;
        var game = new TestGame(scene =>
        {
            near = PhysicsScene.Box(scene, "near", new Vector3(0, 1, 2), new Vector3(4, 4, 0.5f));
            PhysicsScene.Box(scene, "far", new Vector3(0, 1, 8), new Vector3(4, 4, 0.5f));
            door = PhysicsScene.Box(scene, "door", new Vector3(10, 1, 5), new Vector3(2, 4, 0.5f));
            door.SceneObject.AddComponent<KinematicBody>();
        });
        var physics = game.Scene.Physics;
        var origin = new Vector3(0, 1, 0);
        // Queries afresh on each call, so every assertion below sees the state at that moment.
        string First() => physics.Raycast(origin, Vector3.UnitZ, out var hit) ? hit.SceneObject.Name : "none";

        Assert.Equal("near", First());
        // No step runs between a switch and the next query, so the change must take effect at
        // once.
        near!.Enabled = false;
        Assert.Equal("far", First());
        near.Enabled = true;
        Assert.Equal("near", First());
        near.SceneObject.SetActive(false);
        Assert.Equal("far", First());
        // Reactivated first, so that the miss below is due to the destroy and not to the inactive
        // state.
        near.SceneObject.SetActive(true);
        game.Scene.Destroy(near.SceneObject);
        game.Step();
        Assert.Equal("far", First());

        // The door slides into the ray's way between two queries.
        door!.Transform.Position = new Vector3(0, 1, 5);
        // The door carries a KinematicBody, so its new position counts without a step.
        Assert.Equal("door", First());
    }

    [Fact]
    public void An_unmarked_collider_that_a_script_moves_is_followed_from_the_next_step_on()
    {
        BoxCollider? panel = null;
        var game = new TestGame(scene => panel = PhysicsScene.Box(scene, "panel", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f)));
        var physics = game.Scene.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        panel!.Transform.Position = new Vector3(3, 1, 5);
        // The panel has no KinematicBody, so its move is only relied on after a step. It then
        // spans x = 2 to 4, clear of the first ray and across the second.
        game.Step(1, 0.02);
        Assert.False(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(3, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.9f, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_resized_or_moved_while_switched_off_is_hit_where_it_now_stands_and_stays_an_obstacle(bool moved)
    {
        BoxCollider? wall = null;
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 10, 10);
            wall = PhysicsScene.Box(scene, "wall", new Vector3(3, 1, 0), new Vector3(1, 2, 0.4f));
        });
        var origin = new Vector3(0, 1, -4);
        Assert.False(game.Scene.Physics.Raycast(origin, Vector3.UnitZ, out _));

        wall!.Enabled = false;
        // Either change brings the wall across x = 0: moved it spans -0.5 to 0.5, resized -7 to
        // 13. The front face stays at z = -0.2, hence 3.8 from z = -4 in both cases.
        if (moved) wall.Transform.Position = new Vector3(0, 1, 0);
        else wall.Size = new Vector3(20, 2, 0.4f);
        wall.Enabled = true;
        Assert.True(game.Scene.Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal(3.8f, hit.Distance, 0.001f);
        game.Step(2, 0.02);
        // The path runs along x = 0 straight through the wall, so navigation must have taken in
        // the change as well.
        Assert.False(game.Scene.Navigation.HasStraightPath(new Vector3(0, 0, -3), new Vector3(0, 0, 3)));
    }

    [Fact]
    public void A_ray_asked_to_include_triggers_hits_the_first_volume()
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Box(scene, "button", new Vector3(0, 1, 2), Vector3.One, trigger: true);
            PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        });
        // The mask is the default one, so the flag alone makes the button count ahead of the wall.
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, PhysicsWorld.DefaultMask, includeTriggers: true));
        Assert.Equal("button", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", 0f)]
    [InlineData("box", 3000f)]
    [InlineData("capsule", 3000f)]
    public void A_moving_shape_is_hit_by_every_ray_the_exact_shape_test_lets_hit_grazing_ones_too(string kind, float far)
    {
        Collider shape = null!;
        // At 3000 neighbouring floats are about 0.00024 apart, so rounding can decide a grazing
        // ray there.
        var centre = new Vector3(far, 1f, far);
        var game = new TestGame(scene =>
        {
            shape = kind switch
            {
                "box" => PhysicsScene.Box(scene, kind, centre, new Vector3(1f, 2f, 0.5f), yawDegrees: 30f),
                "sphere" => PhysicsScene.Sphere(scene, kind, centre, 0.8f),
                _ => PhysicsScene.Capsule(scene, kind, centre, 0.3f, 1.9f),
            };
            shape.SceneObject.AddComponent<KinematicBody>();
        });
        game.Step();
        // Brings the shape up to the object's current pose before the test reads its bounds and
        // uses it as the reference.
        PhysicsWorld.RefreshPose(shape);
        // Half the diagonal of the bounds, used as a radius for aiming.
        var reach = Vector3.Distance(shape.Shape.Min, shape.Shape.Max) * 0.5f;

        // The fixed seed repeats the same rays on each run, so a failure can be reproduced.
        var random = new Random(7);
        float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
        Vector3 Around(float size) => new(Between(-size, size), Between(-size, size), Between(-size, size));
        for (var i = 0; i < 4000; i++)
        {
            // Aimed at points round the shape's own outline, so that many rays only just touch or miss it.
            var origin = shape.Shape.Center + Around(5f);
            var toward = shape.Shape.Center + Vector3.Normalize(Around(1f)) * reach * Between(0.3f, 1.1f) - origin;
            // Every fourth ray has no length limit. The others run 0.5 to 1.5 times the way to
            // their target, so some end short of the shape.
            var length = i % 4 == 0 ? float.PositiveInfinity : toward.Length() * Between(0.5f, 1.5f);
            // The shape test gets a unit direction while the world query gets the raw one, so the
            // query must normalise it itself. A hit exactly at the limit counts as a miss.
            var exact = ShapeTests.Raycast(shape.Shape, origin, Vector3.Normalize(toward), length, out var distance, out _) && distance < length;
            Assert.Equal(exact, game.Scene.Physics.Raycast(origin, toward, out var hit, length));
            if (exact) Assert.Equal(distance, hit.Distance);
        }
    }
}
