/*
 * Checks how the stick and the sneak button become the animator's Speed and Sneaking values and
 * the body's rotation, with and without the weapon. Most tests use frames of one physics step
 * each, so a count of frames is a count of controller updates. The controllers only set animator
 * values and turn the body; the test of running shows the position being carried along by the
 * animation. The Anim, Ids, Speed and Facing helpers look their objects up afresh on each call.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

public class MovementTests
{
    /// <summary>One frame of exactly one fixed physics step.</summary>
    const double StepFrame = FrameClock.FixedStepSeconds;

    static GameFixture Level(bool weapon) => new(new TestLevel
    {
        Weapon = weapon,
        Camera = true,
        // A camera that looks along a skewed diagonal: the input axes must not follow it.
        CameraPosition = new Vector3(9f, 8f, 4f),
    }.Build);

    static Animator Anim(GameFixture game) => game.WithTag<Animator>(Tags.player);
    static HashIDs Ids(GameFixture game) => game.WithTag<HashIDs>(Tags.gameController);
    static float Speed(GameFixture game) => Anim(game).GetFloat(Ids(game).speedFloat);
    static Vector3 Facing(GameFixture game) => game.Scene.FindWithTag(Tags.player)!.Transform.Forward;

    /// <summary>
    /// The last two numbers are the expected facing, which is the input scaled to length 1: (-1, 1)
    /// becomes (-0.7071, 0.7071), and (0.1, 0) becomes (1, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 1f, 0f)]
    [InlineData(false, 0.1f, 0f, 1f, 0f)] // a slight push asks for the same speed as a full one
    [InlineData(false, 0f, -1f, 0f, -1f)]
    [InlineData(false, -1f, 1f, -0.7071068f, 0.7071068f)]
    [InlineData(true, 0.1f, 0f, 1f, 0f)]
    [InlineData(true, 0f, -1f, 0f, -1f)]
    public void Any_input_damps_Speed_towards_5_5_and_turns_the_body_towards_the_world_axes(
        bool weapon, float h, float v, float facingX, float facingZ)
    {
        var game = Level(weapon);
        game.Hold(InputNames.Horizontal, h);
        game.Hold(InputNames.Vertical, v);

        game.Step(1, StepFrame);
        Assert.InRange(Speed(game), 0.01f, 5f); // damped, not set

        // 100 steps of 0.02 s are 2 s, long enough for both the damping and the turn to settle
        // within the tolerances below.
        game.Step(100, StepFrame);
        Assert.Equal(5.5f, Speed(game), 2);
        var facing = Facing(game);
        Assert.Equal(facingX, facing.X, 3);
        Assert.Equal(0f, facing.Y, 3);
        Assert.Equal(facingZ, facing.Z, 3);
    }

    [Fact]
    public void Each_step_covers_turnSmoothing_times_the_step_of_the_remaining_turn()
    {
        var game = Level(false);
        var start = game.Scene.FindWithTag(Tags.player)!.Transform.Rotation;
        game.Hold(InputNames.Horizontal, 1f);

        game.Step(1, StepFrame);

        // 15 * 0.02 = 0.3, so the first step covers 30 percent of the way from the starting
        // rotation to facing +X.
        var expected = MathUtil.Nlerp(start, MathUtil.LookRotation(Vector3.UnitX), 15f * 0.02f);
        var actual = game.Scene.FindWithTag(Tags.player)!.Transform.Rotation;
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{actual} is not {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_the_stick_drops_Speed_to_0_in_the_next_step_and_keeps_the_facing(bool weapon)
    {
        var game = Level(weapon);
        game.Hold(InputNames.Horizontal, 1f);
        game.Hold(InputNames.Vertical, 1f);
        game.Step(50, StepFrame);
        // Proves that the player was running; otherwise the 0 below would show nothing.
        Assert.True(Speed(game) > 5f);

        game.Hold(InputNames.Horizontal, 0f);
        game.Hold(InputNames.Vertical, 0f);
        game.Step(1, StepFrame);
        // Exactly 0 after a single step, so the damping seen when speeding up does not apply to
        // stopping.
        Assert.Equal(0f, Speed(game));

        // Taken after the release step, so it is the facing at the stop that must hold, even if
        // the turn was not complete.
        var facing = Facing(game);
        game.Step(30, StepFrame);
        Assert.Equal(facing, Facing(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sneak_held_while_standing_sets_Sneaking_with_Speed_0(bool weapon)
    {
        var game = Level(weapon);
        game.HoldButton(InputNames.Sneak);
        game.Step(3, StepFrame);

        Assert.True(Anim(game).GetBool(Ids(game).sneakingBool));
        Assert.Equal(0f, Speed(game));

        game.ReleaseButton(InputNames.Sneak);
        // One step without the button is enough to clear the bool.
        game.Step(1, StepFrame);
        Assert.False(Anim(game).GetBool(Ids(game).sneakingBool));
    }

    [Fact]
    public void Running_carries_the_body_forward_by_animation()
    {
        var game = Level(false);
        game.Hold(InputNames.Vertical, 1f);
        game.AdvanceSeconds(1);
        // The limit only asks for clear forward movement in one second, not for an exact distance,
        // which depends on the animation.
        Assert.True(game.Scene.FindWithTag(Tags.player)!.Transform.Position.Z > 1f);
    }

    [Fact]
    public void While_paused_the_stick_does_nothing()
    {
        var game = Level(false);
        // Lets the level run before the pause, so that a controller that has not started yet is
        // not what keeps the player still.
        game.Step(10);
        game.TimeScale = 0f;
        var rotation = game.Scene.FindWithTag(Tags.player)!.Transform.Rotation;

        game.Hold(InputNames.Horizontal, 1f);
        game.Step(60);

        Assert.Equal(0f, Speed(game));
        Assert.Equal(rotation, game.Scene.FindWithTag(Tags.player)!.Transform.Rotation);
    }

    [Fact]
    public void The_dead_player_s_controller_ignores_the_stick()
    {
        var game = Level(false);
        game.Step(10);
        // Set directly, without damage, so that the result depends on the disabled controller
        // alone and not on the rest of the death.
        game.WithTag<PlayerMovement>(Tags.player).Enabled = false; // as the health step does at death
        var rotation = game.Scene.FindWithTag(Tags.player)!.Transform.Rotation;

        game.Hold(InputNames.Horizontal, 1f);
        game.Step(60);

        Assert.Equal(rotation, game.Scene.FindWithTag(Tags.player)!.Transform.Rotation);
        Assert.Equal(0f, Speed(game));
    }
}
