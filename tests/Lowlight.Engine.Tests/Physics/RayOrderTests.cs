using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// A ray tests the moving solids nearest bounds first and stops past its nearest hit, on bounds it re-reads only for
/// the poses that changed since the last ray; the plain walk re-reads and tests them all in list order. Both must
/// report the very same collider, distance and normal, to the bit: also where two colliders are hit at the very same
/// distance (twins on one spot, a moving twin of a static box), where the earlier one wins, and whatever changes
/// between two rays.
/// </summary>
public class RayOrderTests
{
    public enum Crowd { Mixed, TwinsOnOneSpot, MovingTwinsOfStatics, Packed }

    static List<Collider> Build(Scene scene, Random random, Crowd crowd)
    {
        var moving = new List<Collider>();
        var spread = crowd == Crowd.Packed ? 3f : 10f;
        for (var i = 0; i < 40; i++)
        {
            var position = new Vector3(spread * (2 * random.NextSingle() - 1), 0, spread * (2 * random.NextSingle() - 1));
            var yaw = 90f * random.NextSingle();
            var radius = 0.4f + random.NextSingle();
            var copies = crowd == Crowd.TwinsOnOneSpot && i % 2 == 0 ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                Collider c = (i % 3) switch
                {
                    0 => PhysicsScene.Sphere(scene, $"m{i}_{copy}", position + Vector3.UnitY, radius),
                    1 => PhysicsScene.Capsule(scene, $"m{i}_{copy}", position, 0.3f, 1.9f),
                    _ => PhysicsScene.Box(scene, $"m{i}_{copy}", position + Vector3.UnitY, new Vector3(0.6f, 2f, 0.6f), yawDegrees: yaw),
                };
                c.SceneObject.AddComponent<KinematicBody>();
                moving.Add(c);
                if (crowd == Crowd.MovingTwinsOfStatics && i % 3 == 2)
                    PhysicsScene.Box(scene, $"s{i}", position + Vector3.UnitY, new Vector3(0.6f, 2f, 0.6f), yawDegrees: yaw);
            }
        }
        return moving;
    }

    /// <summary>The plain walk; the quick one finding candidates one at a time; the quick one eight at a time (where the processor can).</summary>
    public enum Walk { Plain, OneAtATime, Lanes }

    static void Use(TestGame game, Walk walk)
    {
        game.Scene.Physics.PlainRays = walk == Walk.Plain;
        game.Scene.Physics.RayCandidates.OneAtATime = walk == Walk.OneAtATime;
    }

    static List<string> Cast(Crowd crowd, Walk walk)
    {
        var random = new Random(31 + (int)crowd);
        List<Collider>? moving = null;
        var game = new TestGame(scene => moving = Build(scene, random, crowd));
        Use(game, walk);
        var seen = new List<string>();
        for (var round = 0; round < 6; round++)
        {
            game.Step(1);
            for (var r = 0; r < 300; r++)
            {
                var origin = new Vector3(12 * (2 * random.NextSingle() - 1), 0.1f + 2f * random.NextSingle(), 12 * (2 * random.NextSingle() - 1));
                // Some rays start inside a collider, which they do not hit, as a guard's eye ray starts in its body.
                if (r % 5 == 0) origin = moving![random.Next(moving.Count)].Transform.Position + new Vector3(0, 1f, 0);
                var direction = new Vector3(2 * random.NextSingle() - 1, 0.3f * (random.NextSingle() - 0.5f), 2 * random.NextSingle() - 1);
                var reach = r % 7 == 0 ? float.PositiveInfinity : 2f + 14f * random.NextSingle();
                if (!game.Scene.Physics.Raycast(origin, direction, out var hit, reach))
                {
                    seen.Add("miss");
                    continue;
                }
                seen.Add($"{hit.Collider.Name} {BitConverter.SingleToInt32Bits(hit.Distance)} {hit.Normal.X:R} {hit.Normal.Y:R} {hit.Normal.Z:R}");
            }
            // Moved between rounds, as guards move between physics steps; twins stay twins.
            if (crowd == Crowd.TwinsOnOneSpot) continue;
            foreach (var c in moving!)
                if (random.Next(3) == 0) c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
        }
        return seen;
    }

    public enum Change { Turned, Moved, Scaled, ParentMoved, Reparented, Reshaped, ManyMoved, SwitchedOff, LayerChanged, Destroyed, Added }

    /// <summary>Bodies with a solid of their own and bodies whose solid hangs on a child, packed round the origin.</summary>
    static List<Collider> Bodies(Scene scene, Random random)
    {
        var bodies = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            var position = new Vector3(4 * (2 * random.NextSingle() - 1), 0, 4 * (2 * random.NextSingle() - 1));
            if (i % 2 == 0)
            {
                var c = PhysicsScene.Capsule(scene, $"b{i}", position, 0.35f, 1.8f);
                c.SceneObject.AddComponent<KinematicBody>();
                bodies.Add(c);
                continue;
            }
            var root = scene.CreateObject($"b{i}");
            root.Transform.Position = position;
            root.AddComponent<KinematicBody>();
            var box = PhysicsScene.Box(scene, $"b{i}_box", position + new Vector3(0.3f, 1f, 0), new Vector3(0.5f, 2f, 0.5f), yawDegrees: 30f);
            box.Transform.SetParent(root.Transform);
            bodies.Add(box);
        }
        return bodies;
    }

    static void Upset(TestGame game, List<Collider> bodies, Random random, Change change)
    {
        var c = bodies[random.Next(bodies.Count)];
        var root = c.Transform.Parent ?? c.Transform;
        switch (change)
        {
            case Change.Turned: root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f); break;
            case Change.Moved: c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f); break;
            case Change.Scaled: c.Transform.LocalScale = new Vector3(0.5f + random.NextSingle()); break;
            case Change.ParentMoved: root.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f); break;
            case Change.Reparented:
                var other = bodies[random.Next(bodies.Count)].Transform;
                if (other != c.Transform && !other.IsChildOf(c.Transform)) c.Transform.SetParent(other, keepWorld: random.Next(2) == 0);
                break;
            case Change.Reshaped:
                if (c is CapsuleCollider capsule) capsule.Radius = 0.2f + random.NextSingle() * 0.5f;
                else c.Center = new Vector3(random.NextSingle() - 0.5f, 0, 0);
                break;
            case Change.ManyMoved:
                foreach (var b in bodies) b.Transform.Position += new Vector3(0.1f * (random.NextSingle() - 0.5f), 0, 0);
                break;
            case Change.SwitchedOff: c.Enabled = !c.Enabled; break;
            case Change.LayerChanged: c.SceneObject.Layer = c.SceneObject.Layer == 0 ? PhysicsWorld.IgnoreRaycastLayer : 0; break;
            case Change.Destroyed:
                if (bodies.Count > 5)
                {
                    game.Scene.Destroy(c.SceneObject);
                    bodies.Remove(c);
                }
                break;
            case Change.Added:
                var added = PhysicsScene.Capsule(game.Scene, $"added{bodies.Count}", new Vector3(random.NextSingle() * 4 - 2, 0, random.NextSingle() * 4 - 2), 0.35f, 1.8f);
                added.SceneObject.AddComponent<KinematicBody>();
                bodies.Add(added);
                break;
        }
    }

    static List<string> CastAmid(Change change, Walk walk)
    {
        var random = new Random(71 + (int)change);
        List<Collider>? bodies = null;
        var game = new TestGame(scene => bodies = Bodies(scene, random));
        Use(game, walk);
        game.Step(1);
        var seen = new List<string>();
        for (var r = 0; r < 600; r++)
        {
            // From inside a body towards another, as a guard's eye ray goes towards the player; a change after each.
            var from = bodies![random.Next(bodies.Count)].Transform.Position + Vector3.UnitY;
            var to = bodies[random.Next(bodies.Count)].Transform.Position + new Vector3(0, 0.2f + random.NextSingle(), 0);
            if (game.Scene.Physics.Raycast(from, to - from, out var hit, 10f))
                seen.Add($"{hit.Collider.Name} {BitConverter.SingleToInt32Bits(hit.Distance)} {hit.Normal.X:R} {hit.Normal.Y:R} {hit.Normal.Z:R}");
            else seen.Add("miss");
            Upset(game, bodies, random, change);
            // Now and then a physics step between rays, as between two frames' looks.
            if (r % 50 == 49) game.Step(1);
        }
        return seen;
    }

    [Theory]
    [InlineData(Change.Turned)]
    [InlineData(Change.Moved)]
    [InlineData(Change.Scaled)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Reshaped)]
    [InlineData(Change.ManyMoved)]
    [InlineData(Change.SwitchedOff)]
    [InlineData(Change.LayerChanged)]
    [InlineData(Change.Destroyed)]
    [InlineData(Change.Added)]
    public void Rays_between_changes_of_the_bodies_hit_what_the_plain_walk_hits(Change change)
    {
        var plain = CastAmid(change, Walk.Plain);
        Assert.True(plain.Count(s => s != "miss") > 150, $"only {plain.Count(s => s != "miss")} hits");
        Assert.Equal(plain, CastAmid(change, Walk.OneAtATime));
        Assert.Equal(plain, CastAmid(change, Walk.Lanes));
    }

    [Theory]
    [InlineData(Crowd.Mixed)]
    [InlineData(Crowd.TwinsOnOneSpot)]
    [InlineData(Crowd.MovingTwinsOfStatics)]
    [InlineData(Crowd.Packed)]
    public void Rays_tested_nearest_bounds_first_hit_what_the_plain_walk_hits(Crowd crowd)
    {
        var plain = Cast(crowd, Walk.Plain);
        // Enough rays hit for the comparison to say something, and twins were hit where there are twins.
        Assert.True(plain.Count(s => s != "miss") > 300, $"only {plain.Count(s => s != "miss")} hits");
        if (crowd == Crowd.TwinsOnOneSpot)
        {
            // The second of two twins is never the nearest: the first, earlier in the list, is hit at the same distance.
            Assert.Contains(plain, s => s.StartsWith('m') && s.Split(' ')[0].EndsWith("_0") && int.Parse(s[1..s.IndexOf('_')]) % 2 == 0);
            Assert.DoesNotContain(plain, s => s.Split(' ')[0].EndsWith("_1"));
        }
        if (crowd == Crowd.MovingTwinsOfStatics) Assert.Contains(plain, s => s.StartsWith('s'));
        Assert.Equal(plain, Cast(crowd, Walk.OneAtATime));
        Assert.Equal(plain, Cast(crowd, Walk.Lanes));
    }
}
