using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// A ray tests the moving solids nearest bounds first and stops past its nearest hit; the plain walk tests them all in
/// list order. Both must report the very same collider, distance and normal, to the bit: also where two colliders are
/// hit at the very same distance (twins on one spot, a moving twin of a static box), where the earlier one wins.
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

    static List<string> Cast(Crowd crowd, bool plain)
    {
        var random = new Random(31 + (int)crowd);
        List<Collider>? moving = null;
        var game = new TestGame(scene => moving = Build(scene, random, crowd));
        game.Scene.Physics.PlainRays = plain;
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

    [Theory]
    [InlineData(Crowd.Mixed)]
    [InlineData(Crowd.TwinsOnOneSpot)]
    [InlineData(Crowd.MovingTwinsOfStatics)]
    [InlineData(Crowd.Packed)]
    public void Rays_tested_nearest_bounds_first_hit_what_the_plain_walk_hits(Crowd crowd)
    {
        var plain = Cast(crowd, plain: true);
        var quick = Cast(crowd, plain: false);
        // Enough rays hit for the comparison to say something, and twins were hit where there are twins.
        Assert.True(plain.Count(s => s != "miss") > 300, $"only {plain.Count(s => s != "miss")} hits");
        if (crowd == Crowd.TwinsOnOneSpot)
        {
            // The second of two twins is never the nearest: the first, earlier in the list, is hit at the same distance.
            Assert.Contains(plain, s => s.StartsWith('m') && s.Split(' ')[0].EndsWith("_0") && int.Parse(s[1..s.IndexOf('_')]) % 2 == 0);
            Assert.DoesNotContain(plain, s => s.Split(' ')[0].EndsWith("_1"));
        }
        if (crowd == Crowd.MovingTwinsOfStatics) Assert.Contains(plain, s => s.StartsWith('s'));
        Assert.Equal(plain, quick);
    }
}
