/*
 * Checks sphere overlaps in small hand-placed scenes, where the expected names follow from the
 * distances, flags and layers given. The first test covers order, filtering, a reused list and a
 * collider that moves; the second adds a box and switches it off between queries with no physics
 * step. Names runs one query into a fresh list and returns the names in the order the query gave
 * them.
 */
using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void A_sphere_overlap_finds_every_solid_collider_it_touches_in_creation_order()
    {
        var game = new TestGame(scene =>
        {
            // Created far side first, so creation order differs from distance and from position.
            PhysicsScene.Box(scene, "a_far_box", new Vector3(4.4f, 0, 0), Vector3.One);
            PhysicsScene.Sphere(scene, "b_sphere", new Vector3(0, 0, -2), 0.5f);
            PhysicsScene.Capsule(scene, "c_guard", new Vector3(-3, 0, 0), 0.4f, 2f).SceneObject.AddComponent<NavAgent>();
            PhysicsScene.Box(scene, "d_near_box", new Vector3(1, 0, 0), Vector3.One);
            // Well within reach, yet missing from the expected names: an overlap reports solids
            // only.
            PhysicsScene.Box(scene, "e_trigger", new Vector3(0, 0, 1), Vector3.One, trigger: true);
            // In reach too, but hidden by the default mask; the query with ~0 at the end finds it.
            PhysicsScene.Box(scene, "f_ignored", new Vector3(0, 0, 2), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
            // Its near face is at 4.6 - 0.5 = 4.1, just past the radius of 4, while that of
            // a_far_box is at 3.9.
            PhysicsScene.Box(scene, "g_out_of_reach", new Vector3(4.6f, 0, 0), Vector3.One);
            // Turned by 45 degrees, its nearest edge is at about 4.3 - 0.707 = 3.593.
            PhysicsScene.Box(scene, "h_turned", new Vector3(0, 0, 4.3f), Vector3.One, yawDegrees: 45f);
        });
        var results = new List<Collider>();
        var count = game.Scene.Physics.OverlapSphere(Vector3.Zero, 4f, results);
        Assert.Equal(["a_far_box", "b_sphere", "c_guard", "d_near_box", "h_turned"], results.Select(c => c.Name));
        Assert.Equal(5, count);

        // The same answer again and after the guard moved about; the list is reused, not appended to.
        game.Scene.Find("c_guard")!.Transform.Position = new Vector3(-2, 0, 1);
        // The guard is still in reach at its new spot and keeps third place, since order comes
        // from creation and not position.
        game.Scene.Physics.OverlapSphere(Vector3.Zero, 4f, results);
        Assert.Equal(["a_far_box", "b_sphere", "c_guard", "d_near_box", "h_turned"], results.Select(c => c.Name));
        Assert.Equal(["a_far_box", "d_near_box"], Names(game, 4f, 1 << 0, new Vector3(0, 0, 0), exclude: ["b_sphere", "c_guard", "h_turned"]));
        Assert.Contains("f_ignored", Names(game, 4f, ~0, Vector3.Zero));
    }

    /// <summary>
    /// The exclusion is applied to the names after the query, so it does not affect what the query
    /// finds; null keeps them all.
    /// </summary>
    static List<string> Names(TestGame game, float radius, int mask, Vector3 center, string[]? exclude = null)
    {
        var results = new List<Collider>();
        game.Scene.Physics.OverlapSphere(center, radius, results, mask);
        return results.Select(c => c.Name).Where(n => exclude == null || !exclude.Contains(n)).ToList();
    }

    [Fact]
    public void A_collider_added_during_play_and_one_switched_off_are_seen_at_once()
    {
        var game = new TestGame(scene => PhysicsScene.Box(scene, "first", new Vector3(1, 0, 0), Vector3.One));
        var results = new List<Collider>();
        Assert.Equal(1, game.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, results));
        // Created after a query has already run and with no step before the next one, so that
        // query itself must take the new box in.
        var late = PhysicsScene.Box(game.Scene, "late", new Vector3(-1, 0, 0), Vector3.One);
        Assert.Equal(["first", "late"], Names(game, 2f, PhysicsWorld.DefaultMask, Vector3.Zero));
        late.Enabled = false;
        Assert.Equal(["first"], Names(game, 2f, PhysicsWorld.DefaultMask, Vector3.Zero));
    }
}
