using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// Sphere overlaps against brute force where the tiled overlap structure has its edges: boxes on tile borders and
/// across many tiles, turned and tilted boxes, spheres that just touch a face, an edge or a corner, radius 0, radii
/// that take in the whole scene, and more boxes than one word of the hit set's summary covers.
/// </summary>
public class OverlapEdgeTests
{
    public static TheoryData<string> Scenes => new() { "grid", "crowd" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Spheres_touching_faces_edges_and_corners_find_exactly_what_brute_force_finds(string scene)
    {
        var game = new TestGame(Build(scene));
        var boxes = Shapes(game);
        var results = new List<Collider>();
        foreach (var (center, radius) in TouchingProbes(boxes))
        {
            var expected = boxes.Where(b => LevelQueryAgreementTests.Touches(b.Shape, center, radius)).Select(b => b.Collider.Name).ToList();
            game.Scene.Physics.OverlapSphere(center, radius, results);
            Assert.True(expected.SequenceEqual(results.Select(c => c.Name)), $"sphere at {center} radius {radius}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", results.Select(c => c.Name))}]");
        }
    }

    [Theory]
    [InlineData("grid", 0f)]
    [InlineData("grid", 0.75f)]
    [InlineData("grid", 3f)]
    [InlineData("grid", 12.5f)]
    [InlineData("grid", 1000f)]
    [InlineData("crowd", 0f)]
    [InlineData("crowd", 2f)]
    [InlineData("crowd", 40f)]
    public void Spheres_anywhere_find_exactly_what_brute_force_finds(string scene, float radius)
    {
        var game = new TestGame(Build(scene));
        var boxes = Shapes(game);
        var results = new List<Collider>();
        var rng = new Random(7);
        for (var k = 0; k < 300; k++)
        {
            var center = new Vector3((float)rng.NextDouble() * 80f - 40f, (float)rng.NextDouble() * 4f - 1f, (float)rng.NextDouble() * 80f - 40f);
            var expected = boxes.Where(b => LevelQueryAgreementTests.Touches(b.Shape, center, radius)).Select(b => b.Collider.Name);
            game.Scene.Physics.OverlapSphere(center, radius, results);
            Assert.Equal(expected, results.Select(c => c.Name));
        }
    }

    [Fact]
    public void A_sphere_of_radius_0_on_the_face_two_boxes_share_finds_both()
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Box(scene, "right", new Vector3(1, 0.5f, 0), Vector3.One);
            PhysicsScene.Box(scene, "left", new Vector3(0, 0.5f, 0), Vector3.One);
            PhysicsScene.Box(scene, "far", new Vector3(9, 0.5f, 9), Vector3.One);
        });
        var results = new List<Collider>();
        game.Scene.Physics.OverlapSphere(new Vector3(0.5f, 0.5f, 0.25f), 0f, results);
        Assert.Equal(["right", "left"], results.Select(c => c.Name));
        // Just past the outer face by less than nothing, and by a hair more than the radius.
        game.Scene.Physics.OverlapSphere(new Vector3(2f, 0.5f, 0f), 0.5f, results);
        Assert.Equal(["right"], results.Select(c => c.Name));
        game.Scene.Physics.OverlapSphere(new Vector3(2.000001f, 0.5f, 0f), 0.5f, results);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(77.7f)]
    public void A_sphere_of_radius_0_anywhere_inside_a_turned_box_touches_it_standing_or_moving(float yaw)
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Box(scene, "standing", new Vector3(3.3f, 0.7f, -1.9f), new Vector3(1.7f, 1.3f, 0.9f), yaw);
            PhysicsScene.Box(scene, "moving", new Vector3(-3.3f, 0.7f, 1.9f), new Vector3(1.7f, 1.3f, 0.9f), yaw)
                .SceneObject.AddComponent<KinematicBody>();
        });
        var results = new List<Collider>();
        var rng = new Random(3);
        foreach (var name in new[] { "standing", "moving" })
        {
            var t = game.Scene.Find(name)!.Transform;
            for (var k = 0; k < 200; k++)
            {
                // Points in the box, many of them a hair inside a face.
                var local = new Vector3(Inside(rng, 0.85f), Inside(rng, 0.65f), Inside(rng, 0.45f));
                game.Scene.Physics.OverlapSphere(t.TransformPoint(local), 0f, results);
                Assert.Equal([name], results.Select(c => c.Name));
            }
        }
    }

    static float Inside(Random rng, float half) => (rng.Next(2) == 0 ? 0.999f : (float)rng.NextDouble()) * half * (rng.Next(2) == 0 ? -1 : 1);

    /// <summary>
    /// grid: 14 x 14 unit boxes 2 m apart on a 40 m walled floor, every fifth turned by 30 degrees and every seventh
    /// by 45, two walls across the middle (one turned), a tilted box, a static sphere and a static capsule.
    /// crowd: 4,900 small boxes, a few turned, so that creation ranks run past 4,096.
    /// </summary>
    static Action<Scene> Build(string name) => scene =>
    {
        if (name == "grid")
        {
            var k = 0;
            for (var x = -13; x <= 13; x += 2)
                for (var z = -13; z <= 13; z += 2, k++)
                    PhysicsScene.Box(scene, $"box{k}", new Vector3(x, 0.5f, z), Vector3.One, k % 5 == 0 ? 30f : k % 7 == 0 ? 45f : 0f);
            PhysicsScene.Box(scene, "wall_north", new Vector3(0, 1.5f, 20.25f), new Vector3(41, 3, 0.5f));
            PhysicsScene.Box(scene, "wall_south", new Vector3(0, 1.5f, -20.25f), new Vector3(41, 3, 0.5f));
            PhysicsScene.Box(scene, "wall_across", new Vector3(0, 1f, 0), new Vector3(30, 2, 0.25f));
            PhysicsScene.Box(scene, "wall_turned", new Vector3(2, 1f, -3), new Vector3(24, 2, 0.25f), 30f);
            var tilted = PhysicsScene.Box(scene, "tilted", new Vector3(-6, 1, 6), new Vector3(2, 0.5f, 1));
            tilted.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
            PhysicsScene.Sphere(scene, "ball", new Vector3(6, 1, -6), 0.75f);
            PhysicsScene.Capsule(scene, "post", new Vector3(-2, 1, -8), 0.3f, 2f);
        }
        else
        {
            for (var i = 0; i < 4900; i++)
                PhysicsScene.Box(scene, $"box{i}", new Vector3(i % 70 - 35f + 0.5f, 0.25f, i / 70 - 35f + 0.5f), new Vector3(0.5f, 0.5f, 0.5f),
                    i % 11 == 0 ? 20f : 0f);
        }
    };

    /// <summary>For every box square to the world, spheres that exactly touch its faces, edges and corners from outside, and radius 0 on its faces.</summary>
    static IEnumerable<(Vector3 Center, float Radius)> TouchingProbes(List<(Collider Collider, ShapeData Shape)> boxes)
    {
        foreach (var (_, s) in boxes.Where((b, i) => i % 7 == 0))
        {
            if (s.Kind != ShapeKind.Box || MathF.Abs(s.AxisX.X) != 1f) continue;
            var mid = (s.Min + s.Max) * 0.5f;
            const float r = 0.5f;
            yield return (new Vector3(s.Max.X + r, mid.Y, mid.Z), r);
            yield return (new Vector3(s.Min.X - r, mid.Y, mid.Z), r);
            yield return (new Vector3(mid.X, s.Max.Y + r, mid.Z), r);
            yield return (new Vector3(mid.X, mid.Y, s.Min.Z - r), r);
            // An edge and a corner at distance 0.5 along a 3-4-5 diagonal (exact in floats).
            yield return (new Vector3(s.Max.X + 0.3f, mid.Y, s.Max.Z + 0.4f), r);
            yield return (new Vector3(s.Min.X - 0.3f, s.Max.Y, s.Min.Z - 0.4f), r);
            yield return (new Vector3(s.Max.X, s.Max.Y, s.Max.Z), 0f);
            yield return (new Vector3(s.Max.X, mid.Y, mid.Z), 0f);
            yield return (new Vector3(s.Max.X + 1e-3f, mid.Y, mid.Z), 0f);
        }
    }

    static List<(Collider Collider, ShapeData Shape)> Shapes(TestGame game)
    {
        var grid = game.Scene.Physics.StaticSolids;
        grid.EnsureBuilt();
        return grid.Members.OrderBy(c => c.Serial).Select(c => (c, ShapeData.Of(c))).ToList();
    }
}
