/*
 * Builds named bench levels into games and compares the physics world's ray and sphere answers
 * with a plain loop over the shapes that Shapes reads from the static solids grid. Touches is the
 * reference for overlaps, and OverlapEdgeTests uses it too. Two further tests change colliders
 * between queries: one checks that a switch or a layer change shows in the next overlap, the other
 * that LayerChanges is counted per world. Each test builds its own games, so no state passes
 * between them.
 */
using System.Numerics;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// The static broad phase and the overlap tiles against brute force on cluttered levels: every ray and every
/// sphere overlap of each level, checked against every box one by one.
/// </summary>
public class LevelQueryAgreementTests
{
    public static IEnumerable<object[]> Levels() =>
        BenchLevels.Names(BenchLevels.Generated, "level300", "level300s11", "level300s12", "level300s13", "level300s14", "level300s15",
            "level300g", "level1200", "level4800");

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_ray_hits_the_nearest_box_at_the_distance_brute_force_finds(string name)
    {
        var level = BenchLevels.Load(name);
        var game = level.Build();
        var boxes = Shapes(game);
        foreach (var ray in level.Rays)
        {
            // Infinity stands for a miss, so the first hit needs no special case and the finite
            // check below compares hit or miss before any distance.
            var expected = float.PositiveInfinity;
            foreach (var (_, shape) in boxes)
                if (ShapeTests.Raycast(shape, ray.Origin, ray.Direction, ray.Length, out var d, out _) && d < expected) expected = d;

            var hit = game.Scene.Physics.Raycast(ray.Origin, ray.Direction, out var found, ray.Length);
            Assert.Equal(float.IsFinite(expected), hit);
            if (!hit) continue;
            Assert.Equal(expected, found.Distance, 1e-4f);
            // The collider hit lies at that distance itself (two boxes may share the nearest face).
            Assert.True(ShapeTests.Raycast(ShapeData.Of(found.Collider), ray.Origin, ray.Direction, ray.Length, out var own, out _));
            Assert.Equal(expected, own, 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_sphere_overlap_returns_exactly_the_boxes_brute_force_finds_in_creation_order(string name)
    {
        var level = BenchLevels.Load(name);
        var game = level.Build();
        var boxes = Shapes(game);
        var results = new List<Collider>();
        foreach (var o in level.Overlaps)
        {
            // The query runs when the assertion enumerates it, after the overlap, which is fine as
            // nothing moves in between. Shapes sorted the boxes by creation, so comparing the
            // sequences checks the order as well as the set.
            var expected = boxes.Where(b => Touches(b.Shape, o.Center, o.Radius)).Select(b => b.Collider.Name);
            game.Scene.Physics.OverlapSphere(o.Center, o.Radius, results);
            Assert.Equal(expected, results.Select(c => c.Name));
        }
    }

    [Fact]
    public void An_overlap_follows_a_box_switched_off_and_a_layer_changed_after_the_tiles_were_laid_out()
    {
        var level = BenchLevels.Load(BenchLevels.Generated);
        var game = level.Build();
        var results = new List<Collider>();
        var center = level.Overlaps[0].Center;
        game.Scene.Physics.OverlapSphere(center, 5f, results);
        // These are the two earliest created colliders in reach, as results come in creation
        // order; the last assertion relies on that. The chosen centre must have at least two
        // solids within 5 m or the indexing throws.
        var first = results[0];
        var second = results[1];

        first.Enabled = false;
        second.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        game.Scene.Physics.OverlapSphere(center, 5f, results);
        Assert.DoesNotContain(first, results);
        Assert.DoesNotContain(second, results);
        // With every layer bit set the second box is found again, so it was the mask that hid it
        // and it was not lost from the tiles.
        game.Scene.Physics.OverlapSphere(center, 5f, results, ~0);
        Assert.Contains(second, results);

        first.Enabled = true;
        second.SceneObject.Layer = 0;
        game.Scene.Physics.OverlapSphere(center, 5f, results);
        // Both must come back at the front in their old order: switching off and on does not move
        // a collider to the end.
        Assert.Equal([first, second], results.Take(2));
    }

    [Fact]
    public void A_layer_change_is_counted_by_its_own_scene_s_world_only()
    {
        var a = new TestGame(scene => PhysicsScene.Box(scene, "box", Vector3.Zero, Vector3.One));
        var b = new TestGame(scene => PhysicsScene.Box(scene, "box", Vector3.Zero, Vector3.One));
        var results = new List<Collider>();
        b.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        // Only the difference counts: a must rise by exactly 1 and b must stay as it was.
        var (aBefore, bBefore) = (a.Scene.Physics.LayerChanges, b.Scene.Physics.LayerChanges);

        a.Scene.Find("box")!.Layer = PhysicsWorld.IgnoreRaycastLayer;

        Assert.Equal((aBefore + 1, bBefore), (a.Scene.Physics.LayerChanges, b.Scene.Physics.LayerChanges));
        Assert.Equal(0, a.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(1, b.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, results));
    }

    /// <summary>Every static box of the scene in creation order, with its world shape.</summary>
    static List<(Collider Collider, ShapeData Shape)> Shapes(TestGame game)
    {
        var grid = game.Scene.Physics.StaticSolids;
        // The callers here have run no query yet, so the grid is asked to build before its members
        // are read.
        grid.EnsureBuilt();
        return grid.Members.OrderBy(c => c.Serial).Select(c => (c, ShapeData.Of(c))).ToList();
    }

    /// <summary>
    /// The reference overlap: a box square to the world axes by its bounds, any other by the closest point of the
    /// turned box, touching included.
    /// </summary>
    internal static bool Touches(in ShapeData shape, Vector3 center, float radius)
    {
        // True when one component carries nearly the whole unit length. A quarter turn with a
        // little rounding still passes; a yaw of 30 degrees gives about 0.866 and fails.
        static bool Unit(Vector3 a) => MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.999999f;
        // The bounds of such a box are the box itself, so clamping the centre gives its nearest
        // point. With a face at x = 0.5, a centre at x = 0 and radius 0.5, 0.25 <= 0.25 counts as
        // touching.
        if (Unit(shape.AxisX) && Unit(shape.AxisY) && Unit(shape.AxisZ))
            return (Vector3.Clamp(center, shape.Min, shape.Max) - center).LengthSquared() <= radius * radius;
        // The bounds of a turned box are larger than the box, so clamping to them would report
        // spheres that reach only the empty corners.
        return ShapeTests.OverlapsSphere(shape, center, radius);
    }
}
