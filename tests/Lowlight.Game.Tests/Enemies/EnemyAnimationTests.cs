/*
 * Checks how the way a guard wishes to go becomes the animator's "Speed" and "AngularSpeed", and
 * how those in turn move and rotate its body. Tests that steer by hand use GuardHeadingFor, which
 * switches EnemyAI off so that the destination they set on the agent stays; they then step the
 * game and read the parameters through HashIDs. AnimatorSetup is also run alone, against a second
 * calculation of the same damping.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

public class EnemyAnimationTests
{
    const float Pi = MathF.PI;

    /// <summary>
    /// Each row holds the facing, the wish and the expected angle in radians. The wish need not
    /// have unit length, as (1, 0, 1) shows, and a zero wish gives 0 where an angle would have no
    /// meaning.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, Pi / 2f },
        { Vector3.UnitZ, -Vector3.UnitX, -Pi / 2f },
        // Straight behind: a zero cross product counts as a turn to the right.
        { Vector3.UnitZ, -Vector3.UnitZ, Pi },
        { Vector3.UnitZ, Vector3.Zero, 0f },
        { Vector3.UnitZ, new Vector3(1f, 0f, 1f), Pi / 4f },
        // Height counts: nothing is flattened onto the ground.
        { Vector3.UnitZ, new Vector3(0f, 1f, 1f), Pi / 4f },
    };

    /// <summary>
    /// The component is made outside any scene: FindAngle works from its arguments alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Angles))]
    public void FindAngle_is_signed_positive_to_the_right(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, new EnemyAnimation().FindAngle(from, to, Vector3.UnitY), 4);

    static GameFixture GuardHeadingFor(Vector3 destination, float deadZoneDegrees = 5f)
    {
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f), scene =>
        {
            var guard = GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ);
            // Given in degrees while the scene is built; when this helper returns the field
            // already holds radians, so 5 has become about 0.0873.
            guard.GetComponent<EnemyAnimation>()!.deadZone = deadZoneDegrees;
        });
        // No route: the guard halts each frame, so the test steers its agent by hand.
        game.Get<EnemyAI>("guard").Enabled = false;
        game.Get<NavAgent>("guard").Destination = destination;
        return game;
    }

    /// <summary>
    /// Gives the point at this distance, with the angle measured from +Z towards +X: 90 degrees at
    /// 10 m is (10, 0, 0). Positive is therefore to the right of a guard that faces +Z, the same
    /// sign as FindAngle uses.
    /// </summary>
    static Vector3 Toward(float degrees, float distance)
    {
        var r = degrees * Pi / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
    }

    /// <summary>
    /// 8 degrees snaps under a dead zone of 10 while 6 degrees does not under one of 5, so the
    /// limit follows the field and is not fixed.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, true)]
    [InlineData(-4.5f, 5f, true)]
    [InlineData(6f, 5f, false)]
    [InlineData(8f, 10f, true)]
    public void A_small_turn_onto_the_path_snaps_and_a_larger_one_is_animated(float degrees, float deadZone, bool snaps)
    {
        var game = GuardHeadingFor(Toward(degrees, 15f), deadZone);
        Assert.Equal(deadZone * 0.017453292f, game.Get<EnemyAnimation>("guard").deadZone, 6);
        game.Step();

        var forward = game.Object("guard").Transform.Forward;
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        var angular = game.Get<Animator>("guard").GetFloat(hash.angularSpeedFloat);
        if (snaps)
        {
            // The body is put on the path within a single frame, which leaves no angle for the
            // animation to close.
            Assert.True(MathUtil.Angle(forward, Toward(degrees, 1f)) < 0.05f);
            Assert.Equal(0f, angular, 4);
        }
        else
        {
            // The body has hardly moved, since the turn is left to the animation. The one row that
            // comes here lies 6 degrees to the right, hence the positive sign expected below.
            Assert.True(MathUtil.Angle(forward, Vector3.UnitZ) < 1f);
            // Driven towards the signed angle over 0.6 s, damped: on its way, with the angle's sign.
            Assert.True(angular > 0f);
        }
    }

    /// <summary>
    /// "Speed" is driven towards the part of the wish ahead of the guard: a wish at a right angle or behind asks for
    /// none, so the guard stands and turns instead of running off the way it faces.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5f)]
    [InlineData(-45f, 0.70710677f)]
    [InlineData(-90f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(180f, 0f)]
    public void The_speed_asked_for_is_the_wish_ahead_of_the_guard_and_none_for_a_wish_behind(float degrees, float share)
    {
        // A new game for each direction, so the damping starts from rest both times. From rest,
        // the first damped value is proportional to its target, so the ratio of two first frames
        // is the ratio of the speeds asked for.
        static float FirstSpeed(float towards)
        {
            var game = GuardHeadingFor(Toward(towards, 10f));
            game.Step();
            return game.Get<Animator>("guard").GetFloat(game.WithTag<HashIDs>(Tags.gameController).speedFloat);
        }

        // The run straight ahead serves as the unit. The share is the cosine of the angle, cut off
        // at zero: 60 degrees gives 0.5, while 120 degrees would give -0.5 and so gives 0.
        var ahead = FirstSpeed(0f);
        Assert.True(ahead > 0f);
        Assert.Equal(share * ahead, FirstSpeed(degrees), 3);
    }

    /// <summary>
    /// Frame by frame, "Speed" follows its target critically damped over 0.1 s, and "AngularSpeed" follows the rate
    /// that would close the angle in 0.6 s, damped over 0.7 s; each by its own time, none by the other's.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.5707964f, 1)]
    [InlineData(2f, -0.7853982f, 6)]
    [InlineData(5.5f, 3.1415927f, 30)]
    [InlineData(0f, 0.5f, 90)]
    public void AnimatorSetup_damps_each_parameter_over_its_own_time(float speed, float angle, int frames)
    {
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        // Nothing else writes the two parameters.
        game.Get<EnemyAnimation>("guard").Enabled = false;
        game.Step();
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        var anim = game.Get<Animator>("guard");
        var setup = new AnimatorSetup(anim, hash);
        Assert.Equal((0.1f, 0.7f, 0.6f), (setup.speedDampTime, setup.angularSpeedDampTime, setup.angleResponseTime));

        // The game is not stepped inside the loop, so this frame time holds for every call of
        // Setup and for the expected values alike.
        var seconds = game.Clock.DeltaTime;
        // The expected values start at rest like the animator's. The two rates must live across
        // the loop, because the damping carries its velocity from one frame to the next.
        float expectedSpeed = 0f, speedRate = 0f, expectedTurn = 0f, turnRate = 0f;
        for (var f = 0; f < frames; f++)
        {
            setup.Setup(speed, angle);
            expectedSpeed = MathUtil.SmoothDamp(expectedSpeed, speed, ref speedRate, 0.1f, seconds);
            // The target is the rate that closes the angle in 0.6 s: a quarter turn of 1.5708 asks
            // for about 2.618 radians a second.
            expectedTurn = MathUtil.SmoothDamp(expectedTurn, angle / 0.6f, ref turnRate, 0.7f, seconds);
        }
        Assert.Equal(expectedSpeed, anim.GetFloat(hash.speedFloat), 5);
        Assert.Equal(expectedTurn, anim.GetFloat(hash.angularSpeedFloat), 5);
    }

    [Fact]
    public void Without_a_wish_the_guard_keeps_its_facing_and_settles_to_rest()
    {
        // The guard faces along a diagonal, so a fall back to a world axis would show up as a
        // wrong facing.
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f),
            scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, new Vector3(1f, 0f, 1f)));
        game.AdvanceSeconds(3);

        var hash = game.WithTag<HashIDs>(Tags.gameController);
        var anim = game.Get<Animator>("guard");
        Assert.True(MathUtil.Angle(game.Object("guard").Transform.Forward, new Vector3(1f, 0f, 1f)) < 0.5f);
        Assert.Equal(0f, anim.GetFloat(hash.speedFloat), 3);
        Assert.Equal(0f, anim.GetFloat(hash.angularSpeedFloat), 3);
    }

    [Fact]
    public void A_guard_walks_by_its_animation_towards_its_destination()
    {
        var game = GuardHeadingFor(new Vector3(0f, 0f, 10f));
        game.AdvanceSeconds(2);

        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.True(game.Get<Animator>("guard").GetFloat(hash.speedFloat) > 1f);
        Assert.True(game.Object("guard").Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_seen_player_stops_the_legs_whatever_the_agent_wishes()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, 5f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Get<PlayerHealth>("player").health = 10000f;
        // With the AI off nothing replaces the destination set next, so the agent goes on wishing
        // to move while the player is in sight.
        game.Get<EnemyAI>("guard").Enabled = false;
        game.Get<NavAgent>("guard").Destination = new Vector3(0f, 0f, -10f);
        game.AdvanceSeconds(1);

        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.True(game.Get<EnemySight>("guard").playerInSight);
        Assert.Equal(0f, game.Get<Animator>("guard").GetFloat(hash.speedFloat), 2);
    }

    [Fact]
    public void No_root_motion_is_applied_while_frame_time_is_zero()
    {
        var game = GuardHeadingFor(new Vector3(10f, 0f, 10f));
        game.AdvanceSeconds(0.5);
        var agent = game.Get<NavAgent>("guard");
        var guard = game.Object("guard");

        game.TimeScale = 0f;
        game.Step();
        // Set after the step, so a write by SendRootMotion would show as a difference from this
        // value.
        var velocity = new Vector3(0.5f, 0f, 0.25f);
        agent.Velocity = velocity;
        var rotation = guard.Transform.Rotation;
        game.Scene.SendRootMotion(guard);

        Assert.Equal(velocity, agent.Velocity);
        Assert.Equal(rotation, guard.Transform.Rotation);
    }
}
