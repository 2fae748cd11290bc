/*
 * Plays the shipped player, guard and door controllers and pins down their states, timings and
 * speeds. Each test loads a controller by name, sets parameters, lets time pass and then reads
 * states, float parameters or transforms. The controllers come from the content library, so
 * editing one there can break a test here even if no code has changed. State changes need time to
 * blend, so most tests wait before they measure.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Animation;

/// <summary>The controllers the game ships, driven the way the game's components drive them.</summary>
public sealed class GameControllerTests
{
    static readonly int Locomotion = AnimatorId.Of("Base Layer.Locomotion");

    [Fact]
    public void Player_running_at_speed_5_5_is_in_locomotion_and_is_carried_forward_at_about_that_pace()
    {
        var player = AnimatedObject.FromContent("player", o => o.AddComponent<CharacterBody>());
        player.Set("Speed", 5.5f);
        // Waiting until locomotion has taken over keeps the slower start out of the measurement.
        player.Seconds(0.5);
        Assert.Equal(Locomotion, player.State());
        var start = player.Position;
        player.Seconds(1.0);
        var moved = player.Position - start;
        // At 5.5 units a second, one second should cover 5.5 units along z, give or take 0.3.
        Assert.InRange(moved.Z, 5.2f, 5.8f);
        Assert.Equal(0f, moved.X, 0.001f);
        Assert.Equal("run", player.Animator.GetPose(0).Name);

        player.Set("Speed", 0f);
        player.Seconds(0.5);
        Assert.Equal(AnimatorId.Of("Base Layer.Idle"), player.State());
    }

    [Fact]
    public void Player_sneaking_moves_slower_and_is_not_in_locomotion()
    {
        var player = AnimatedObject.FromContent("player");
        player.Set("Sneaking", true);
        // The same Speed as in the running test, so the slower pace measured below comes from
        // Sneaking.
        player.Set("Speed", 5.5f);
        player.Seconds(0.5);
        Assert.Equal(AnimatorId.Of("Base Layer.Sneak"), player.State());
        var start = player.Position;
        player.Seconds(1.0);
        Assert.InRange((player.Position - start).Length(), 1.5f, 2.1f);
    }

    [Fact]
    public void Player_dies_on_dead_and_stays_dying_when_dead_is_cleared()
    {
        var player = AnimatedObject.FromContent("player");
        player.Set("Speed", 5.5f);
        player.Seconds(0.5);
        player.Set("Dead", true);
        player.Seconds(0.5);
        Assert.Equal(AnimatorId.Of("Base Layer.Dying"), player.State());
        player.Set("Dead", false);
        // Speed 0 leads from locomotion back to Idle, so staying in Dying for two more seconds
        // shows that neither parameter leads out of it.
        player.Set("Speed", 0f);
        player.Seconds(2);
        Assert.Equal(AnimatorId.Of("Base Layer.Dying"), player.State());
    }

    [Fact]
    public void Player_shouts_on_layer_1_for_one_frame_of_shouting()
    {
        var player = AnimatedObject.FromContent("player");
        player.Animator.SetLayerWeight(1, 1f);
        player.Set("Shouting", true);
        player.Step();
        // A single step with the flag set is enough. The shout then plays on without it and
        // returns to Empty by itself within about 1.1 seconds.
        player.Set("Shouting", false);
        player.Seconds(0.1);
        Assert.Equal(AnimatorId.Of("Shouting.Shout"), player.State(1));
        player.Seconds(1.0);
        Assert.Equal(AnimatorId.Of("Shouting.Empty"), player.State(1));
    }

    [Fact]
    public void Player_weapon_raises_shoots_once_with_a_shot_pulse_and_lowers()
    {
        var player = AnimatedObject.FromContent("player");
        for (var l = 1; l <= 3; l++) player.Animator.SetLayerWeight(l, 1f);
        // The raise needs charge: in the next test Charge is left alone, and EnemyInRange does not
        // raise the weapon.
        player.Set("Charge", 2f);
        player.Set("ShootButton", true);
        player.Step();
        player.Set("ShootButton", false);
        player.Set("EnemyInRange", true);
        var seen = new List<int>();
        int rises = 0, falls = 0;
        var above = false;
        for (var frame = 0; frame < 90; frame++)
        {
            player.Step();
            var state = player.State(2);
            // Adds a state only when it differs from the last one, so the list is the order of
            // states and not one entry a frame.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
            var shot = player.Float("Shot");
            // Counts a pulse when Shot first passes 0.5 and not again until it has dropped below,
            // however many frames it stays high. EnemyInRange is cleared at that moment, before
            // the sequence goes on to the lowering.
            if (!above && shot > 0.5f) { rises++; above = true; player.Set("EnemyInRange", false); }
            if (above && shot < 0.5f) { falls++; above = false; }
        }
        // A hash cannot be turned back into its name, so each id is matched against the hashes of
        // the four expected names. A state outside them makes First throw, which also fails the
        // test.
        Assert.Equal(["Shooting.Empty", "Shooting.WeaponRaise", "Shooting.WeaponShoot", "Shooting.WeaponLower", "Shooting.Empty"],
            seen.Select(id => new[] { "Shooting.Empty", "Shooting.WeaponRaise", "Shooting.WeaponShoot", "Shooting.WeaponLower" }
                .First(n => AnimatorId.Of(n) == id)));
        Assert.Equal(1, rises);
        Assert.Equal(1, falls);
        Assert.Equal(0f, player.Float("Shot"));
    }

    [Fact]
    public void Player_weapon_does_not_raise_without_charge()
    {
        var player = AnimatedObject.FromContent("player");
        player.Animator.SetLayerWeight(2, 1f);
        player.Set("EnemyInRange", true);
        player.Seconds(1);
        Assert.Equal(AnimatorId.Of("Shooting.Empty"), player.State(2));
    }

    [Fact]
    public void Guard_locomotion_moves_it_at_the_blend_speed_and_turns_it_by_angular_speed()
    {
        var guard = AnimatedObject.FromContent("guard");
        guard.Set("Speed", 2f);
        // The first second lets the blend settle, so the next one measures the steady pace of 2
        // units a second.
        guard.Seconds(1);
        var start = guard.Position;
        guard.Seconds(1);
        Assert.InRange((guard.Position - start).Z, 1.9f, 2.1f);

        guard.Set("Speed", 0f);
        guard.Set("AngularSpeed", 1f);
        guard.Seconds(1);
        var yaw = MathF.Atan2(guard.Object.Transform.Forward.X, guard.Object.Transform.Forward.Z);
        Assert.InRange(yaw, 0.8f, 1.2f); // turned right by about a radian in a second
        // For a turn about the up axis, a quaternion's Y is the sine of half the angle. A ratio of
        // 1 therefore means that the root rotation agrees with the way the object faces. The range
        // check above keeps the divisor away from zero.
        Assert.Equal(1f, guard.Animator.RootRotation.Y / MathF.Sin(yaw / 2f), 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(5.5f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(2f, -2f)]
    [InlineData(5f, 3f)]
    [InlineData(0f, 0.5f)]
    public void Guard_blend_produces_the_pace_and_turn_its_parameters_ask_for(float speed, float angularSpeed)
    {
        var guard = AnimatedObject.FromContent("guard");
        guard.Set("Speed", speed);
        guard.Set("AngularSpeed", angularSpeed);
        // One step is enough, because the pace and turn of the blend are read from the animator
        // and not from distance covered.
        guard.Step();
        // The tolerance grows with the speed: 0.15 when standing, 0.25 at 2 and 0.425 at 5.5.
        Assert.Equal(speed, guard.Animator.RootSpeed, 0.15f + speed * 0.05f);
        // The Y of the frame's rotation is the sine of half the angle turned, so twice its arcsine
        // is the angle, and dividing by the frame's length gives radians a second.
        var turn = 2f * MathF.Asin(guard.Animator.DeltaRotation.Y) / (float)TestGame.FrameSeconds;
        Assert.Equal(angularSpeed, turn, 0.1f + MathF.Abs(angularSpeed) * 0.1f);
    }

    [Fact]
    public void Guard_seeing_the_player_raises_the_gun_into_a_looping_firing_state_whose_shot_sweeps_each_loop()
    {
        var guard = AnimatedObject.FromContent("guard");
        // The guard's Shot rests at 1, not at 0 like the player's, so being above 0.5 does not by
        // itself mean a shot.
        Assert.Equal(1f, guard.Float("Shot"));
        Assert.Equal(0f, guard.Float("AimWeight"));
        guard.Set("PlayerInSight", true);
        guard.Seconds(0.7);
        Assert.Equal(AnimatorId.Of("Shooting.WeaponShoot"), guard.State(1));
        Assert.Equal(1f, guard.Float("AimWeight"), 0.01f);
        Assert.True(guard.Animator.GetCurrentStateInfo(1).Loop);

        int windows = 0;
        var inWindow = false;
        for (var frame = 0; frame < 180; frame++) // three loops of the one-second firing clip
        {
            guard.Step();
            var shot = guard.Float("Shot");
            // The upper limit of 0.85 leaves out the resting value of 1. A sweep counts once when
            // it enters this band, and Shot must fall below 0.5 before the next can count.
            if (!inWindow && shot > 0.5f && shot < 0.85f) { windows++; inWindow = true; }
            if (shot < 0.5f) inWindow = false;
            Assert.Equal(AnimatorId.Of("Shooting.WeaponShoot"), guard.State(1));
        }
        Assert.Equal(3, windows);

        guard.Set("PlayerInSight", false);
        guard.Seconds(0.2);
        // Shot is back at its resting value only 0.2 seconds after losing sight of the player,
        // well before the gun has to be down.
        Assert.Equal(1f, guard.Float("Shot"));
        guard.Seconds(1);
        Assert.Equal(AnimatorId.Of("Shooting.Empty"), guard.State(1));
        Assert.Equal(0f, guard.Float("AimWeight"), 0.01f);
    }

    [Fact]
    public void Guard_dies_on_dead_and_lowers_the_gun()
    {
        var guard = AnimatedObject.FromContent("guard");
        guard.Set("PlayerInSight", true);
        guard.Seconds(1);
        // Both parameters change before the same step, and each layer answers on its own: the base
        // layer goes to Dying while layer 1 returns to Empty, both within half a second.
        guard.Set("PlayerInSight", false);
        guard.Set("Dead", true);
        guard.Seconds(0.5);
        Assert.Equal(AnimatorId.Of("Base Layer.Dying"), guard.State(0));
        Assert.Equal(AnimatorId.Of("Shooting.Empty"), guard.State(1));
    }

    /// <summary>
    /// The two controllers name their panels differently, and the children must carry the names
    /// that the curves look for.
    /// </summary>
    [Theory]
    [InlineData("door", "panel_left", "panel_right")]
    [InlineData("door_exit", "door_exit_outer_left_001", "door_exit_outer_right_001")]
    public void Door_panels_slide_apart_during_the_open_transition_and_back(string controller, string left, string right)
    {
        // Filled in by the setup callback, which has run by the time FromContent returns, so the
        // null placeholders are not read.
        Transform leftPanel = null!, rightPanel = null!;
        var door = AnimatedObject.FromContent(controller, o =>
        {
            leftPanel = o.Scene.CreateObject(left, o).Transform;
            // The curves add to this rest position: each panel slides outward by 1, so the left
            // one goes from -0.5 to -1.5 and the right one from 0.5 to 1.5.
            leftPanel.LocalPosition = new Vector3(-0.5f, 0f, 0f);
            rightPanel = o.Scene.CreateObject(right, o).Transform;
            rightPanel.LocalPosition = new Vector3(0.5f, 0f, 0f);
        });
        door.Step();
        door.Set("Open", true);
        door.Seconds(0.3);
        // The movement happens during the blend from closed to open. After 0.3 seconds the left
        // panel should be around halfway, near -1.
        Assert.True(door.Animator.IsInTransition(0));
        Assert.InRange(leftPanel.LocalPosition.X, -1.2f, -0.8f);
        door.Seconds(0.5);
        Assert.False(door.Animator.IsInTransition(0));
        Assert.Equal(AnimatorId.Of("Base Layer.Open"), door.State());
        Assert.Equal(-1.5f, leftPanel.LocalPosition.X, 0.001f);
        Assert.Equal(1.5f, rightPanel.LocalPosition.X, 0.001f);
        door.Set("Open", false);
        // A second is enough for the closing blend to bring the panel back to its rest position.
        door.Seconds(1);
        Assert.Equal(-0.5f, leftPanel.LocalPosition.X, 0.001f);
    }
}
