/*
 * Fills a game with sixty kinematic colliders of three shapes and compares rays and overlaps with
 * a loop over them for twelve rounds. Each round steps the game, queries under two layer masks and
 * then lets Upset apply one kind of change, which the next round's queries must reflect. Counts
 * decides which colliders the reference may report. One seeded Random feeds the scene, the queries
 * and the changes, so a case repeats exactly, and an added or reordered draw alters every draw
 * after it.
 */
using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// Rays and sphere overlaps among many moving colliders, against brute force over every collider one by one, while
/// trigger flags, layers, switches and bodies change between the queries.
/// </summary>
public class MovingQueryTests
{
    /// <summary>
    /// The numeric value goes into the random seed, so reordering or inserting members gives the
    /// cases other crowds and rays.
    /// </summary>
    public enum Change { None, TriggerFlags, Layers, SwitchedOff, Destroyed, AddedLater, Moved }

    /// <summary>
    /// Numbering restarts with each call: a count of 1 yields a sphere named m0 every time. Names
    /// can therefore repeat, and the overlap check compares them position by position.
    /// </summary>
    static List<Collider> Crowd(Scene scene, Random random, int count)
    {
        var colliders = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            // Height 0 is the ground. Spheres and boxes are lifted by 1 because their position is
            // their middle, while a capsule stands on its position.
            var position = new Vector3(-10 + 20 * random.NextSingle(), 0, -10 + 20 * random.NextSingle());
            Collider c = (i % 3) switch
            {
                0 => PhysicsScene.Sphere(scene, $"m{i}", position + Vector3.UnitY, 0.5f + 2f * random.NextSingle(), trigger: random.Next(2) == 0),
                1 => PhysicsScene.Capsule(scene, $"m{i}", position, 0.3f, 1.9f),
                _ => PhysicsScene.Box(scene, $"m{i}", position + Vector3.UnitY, new Vector3(0.5f, 2f, 0.5f), yawDegrees: 90f * random.NextSingle(), layer: random.Next(2) == 0 ? 0 : 8),
            };
            // A body makes the collider a moving one, kept out of the static grids, which is the
            // path these queries are to exercise.
            c.SceneObject.AddComponent<KinematicBody>();
            colliders.Add(c);
        }
        return colliders;
    }

    static void Upset(TestGame game, List<Collider> colliders, Random random, Change change)
    {
        // Picks may repeat, so a collider toggled twice in one call ends as it began.
        for (var k = 0; k < 6; k++)
        {
            var c = colliders[random.Next(colliders.Count)];
            switch (change)
            {
                case Change.TriggerFlags: c.IsTrigger = !c.IsTrigger; break;
                // A collider on layer 0 goes to 8, then to the ignored layer, then back to 8; it
                // does not return to 0.
                case Change.Layers: c.SceneObject.Layer = c.SceneObject.Layer == 8 ? PhysicsWorld.IgnoreRaycastLayer : 8; break;
                case Change.SwitchedOff: c.Enabled = !c.Enabled; break;
                // The destroyed collider stays in the list and may be picked again; Counts keeps
                // it out of the reference.
                case Change.Destroyed: game.Scene.Destroy(c.SceneObject); break;
                case Change.AddedLater: colliders.AddRange(Crowd(game.Scene, random, 1)); break;
                case Change.Moved: c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f); break;
            }
        }
    }

    /// <summary>
    /// The destroyed check comes first, so nothing further is asked of a destroyed object. Triggers
    /// are left out because the queries here do not ask for them.
    /// </summary>
    static bool Counts(Collider c, int mask) =>
        !c.SceneObject.IsDestroyed && c.IsActiveAndEnabled && !c.IsTrigger && (mask & (1 << c.SceneObject.Layer)) != 0;

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.TriggerFlags)]
    [InlineData(Change.Layers)]
    [InlineData(Change.SwitchedOff)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.AddedLater)]
    [InlineData(Change.Moved)]
    public void Rays_and_overlaps_among_moving_colliders_find_what_brute_force_finds(Change change)
    {
        var random = new Random(5 + (int)change);
        List<Collider>? colliders = null;
        var game = new TestGame(scene => colliders = Crowd(scene, random, 60));
        var overlaps = new List<Collider>();
        var hits = 0;
        for (var round = 0; round < 12; round++)
        {
            game.Step(1);
            foreach (var mask in new[] { PhysicsWorld.DefaultMask, 1 << 8 })
            {
                for (var r = 0; r < 40; r++)
                {
                    var origin = new Vector3(-12 + 24 * random.NextSingle(), 0.2f + 2f * random.NextSingle(), -12 + 24 * random.NextSingle());
                    // The upward part is at most 0.1 against 0.5 sideways, which keeps most rays
                    // at the height where the crowd stands.
                    var direction = new Vector3(random.NextSingle() - 0.5f, 0.2f * (random.NextSingle() - 0.5f), random.NextSingle() - 0.5f);
                    // Made a unit as the query makes it: a grazing hit moves by more than the tolerance with the last bit.
                    var unit = direction / MathF.Sqrt(direction.LengthSquared());
                    var expected = float.PositiveInfinity;
                    foreach (var c in colliders!)
                        if (Counts(c, mask) && ShapeTests.Raycast(ShapeData.Of(c), origin, unit, 15f, out var d, out _) && d < expected) expected = d;
                    var hit = game.Scene.Physics.Raycast(origin, direction, out var found, 15f, mask);
                    Assert.Equal(float.IsFinite(expected), hit);
                    // A miss ends this turn, so overlaps are compared only at the origins of rays
                    // that hit.
                    if (!hit) continue;
                    hits++;
                    Assert.True(Counts(found.Collider, mask));
                    Assert.Equal(expected, found.Distance, 1e-4f);

                    var centre = origin with { Y = 1f };
                    // The list is in creation order, as Crowd appends while it creates, and the
                    // overlap must return the same order.
                    var near = colliders.Where(c => Counts(c, mask) && ShapeTests.OverlapsSphere(ShapeData.Of(c), centre, 3f)).Select(c => c.Name).ToList();
                    game.Scene.Physics.OverlapSphere(centre, 3f, overlaps, mask);
                    Assert.Equal(near, overlaps.Select(c => c.Name));
                }
            }
            Upset(game, colliders!, random, change);
        }
        // Keeps the test from passing on misses alone: of 12 x 2 x 40 = 960 rays, more than 100
        // must hit.
        Assert.True(hits > 100, $"only {hits} rays hit anything");
    }
}
