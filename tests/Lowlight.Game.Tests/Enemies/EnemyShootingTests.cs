/*
 * Checks when a guard's gun fires, how much damage it does, and what its line, flash and aiming
 * hand show. The gun follows "Shot": a value strictly between 0.5 and 0.85 fires once, and a value
 * above that ends the cycle, so that the next visit to the window can fire again. Range builds the
 * room and feeds the values in, one step for each; other tests let a visible player drive the real
 * animation, or call StateFollow directly. The last class shows that a guard shot in mid-fire
 * lowers its gun for good.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// The gun fed with "Shot" by hand: the player stands behind the guard, unseen, so the guard's own animator never
/// enters a firing state and the values set here are the ones the gun reads.
/// </summary>
public class EnemyShootingTests
{
    sealed class Range
    {
        public Range(Vector3 playerAt, int guards = 1)
        {
            Game = GuardRoom.Level(playerAt, scene =>
            {
                // The guards stand side by side, one metre apart along x, so with a second guard
                // the distance to the player differs from the first one's.
                for (var i = 0; i < guards; i++)
                    GuardRoom.Guard(scene, $"guard_{i}", new Vector3(i * 1f, 0f, 0f), Vector3.UnitZ);
            });
            // Out of the way of the bodies: the damage depends on the pivots' distance alone.
            Game.Get<CapsuleCollider>("player").Enabled = false;
            for (var i = 0; i < guards; i++) Game.Get<EnemyAI>($"guard_{i}").Enabled = false;
            Hash = Game.WithTag<HashIDs>(Tags.gameController);
            Health = Game.Get<PlayerHealth>("player");
            // The first step lets the components set themselves up before a test reads them or
            // feeds in a value.
            Game.Step();
        }

        public GameFixture Game { get; }
        public HashIDs Hash { get; }
        public PlayerHealth Health { get; }

        /// <summary>
        /// The value is written before each step, so it is in place when the gun reads it in that
        /// frame.
        /// </summary>
        public void Shot(float value, int guard = 0, int frames = 1)
        {
            for (var f = 0; f < frames; f++)
            {
                Game.Get<Animator>($"guard_{guard}").SetFloat(Hash.shotFloat, value);
                Game.Step();
            }
        }

        /// <summary>
        /// Counts the shots of all guards together, taken from the event list, so a cycle that
        /// hurts nobody does not count.
        /// </summary>
        public int Shots => Game.Events.Count(e => e.StartsWith("guardShot", StringComparison.Ordinal));
    }

    /// <summary>
    /// Damage is 45 plus 75 times the share of the 10 m radius still left: 120 at the guard, 37.5 +
    /// 45 = 82.5 half way, 45 at the rim.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(5f, 82.5f)]
    [InlineData(10f, 45f)]
    public void Damage_falls_off_linearly_from_the_guard_to_its_sphere_rim(float behind, float damage)
    {
        var range = new Range(new Vector3(0f, 0f, -behind));
        range.Health.health = 1000f;
        range.Shot(0.6f);
        Assert.Equal(1000f - damage, range.Health.health, 3);
        Assert.Contains($"guardShot guard_0 {damage:0.###}", range.Game.Events);
    }

    [Fact]
    public void A_player_shielded_in_the_riding_lift_car_is_not_fired_at()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        range.Health.shielded = true;
        // 0.6 opens a cycle, 0.9 closes it and the second 0.6 opens another: two cycles for the
        // counter below, yet no damage and no event.
        range.Shot(0.6f);
        range.Shot(0.9f);
        range.Shot(0.6f);

        Assert.Equal(100f, range.Health.health);
        Assert.Equal(0, range.Shots);
        Assert.False(range.Game.Get<LineRenderer>("guard_0/gun").Enabled);
        Assert.Equal(2, range.Game.Get<EnemyShooting>("guard_0").ShotsFired); // the cycles still ran
    }

    [Fact]
    public void A_shot_shows_the_line_and_flash_until_the_cycle_ends()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        var line = range.Game.Get<LineRenderer>("guard_0/gun");
        var light = range.Game.Get<Light>("guard_0/gun");
        Assert.False(line.SceneObject.ActiveSelf);
        Assert.Equal(0f, light.Intensity);

        range.Shot(0.6f);
        Assert.True(line.Enabled && line.SceneObject.ActiveSelf);
        // The line runs from the gun's own position to a point 1.5 above the player's pivot.
        Assert.Equal(new Vector3(0f, 1.5f, -4f), line.GetPosition(1));
        Assert.Equal(line.Transform.Position, line.GetPosition(0));
        // The frame of the shot already takes the first sixth off the flash.
        Assert.Equal(3f * 5f / 6f, light.Intensity, 3);

        // Past the upper bound of the window, which ends the cycle and puts the line away.
        range.Shot(0.9f);
        Assert.False(line.Enabled || line.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Exactly_one_shot_per_cycle_however_long_Shot_stays_in_the_window()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        range.Health.health = 1000f;
        range.Shot(0.55f, frames: 20);
        Assert.Equal(1, range.Shots);
        // The bounds are strict: neither 0.5 nor 0.85 does anything.
        range.Shot(0.85f);
        range.Shot(0.5f);
        range.Shot(0.7f);
        Assert.Equal(1, range.Shots);

        // 0.95 closes the cycle that the values above left open, so the five frames at 0.6 fire
        // once more and not five times.
        range.Shot(0.95f);
        range.Shot(0.1f);
        range.Shot(0.6f, frames: 5);
        Assert.Equal(2, range.Shots);
    }

    [Fact]
    public void No_shot_when_Shot_jumps_over_the_window()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        // None of the three values lies inside the window, and a shot skipped this way is not made
        // up for later.
        range.Shot(0.3f);
        range.Shot(0.9f);
        range.Shot(0.2f);
        Assert.Equal(0, range.Shots);
        Assert.Equal(100f, range.Health.health);
    }

    [Fact]
    public void Several_guards_firing_in_one_frame_add_their_damage_up()
    {
        var range = new Range(new Vector3(0f, 0f, -5f), guards: 2);
        range.Health.health = 1000f;
        // Both values are written before the one step below; Range.Shot would step between them
        // and put the shots in different frames.
        foreach (var guard in new[] { "guard_0", "guard_1" })
            range.Game.Get<Animator>(guard).SetFloat(range.Hash.shotFloat, 0.6f);
        range.Game.Step();

        // The second guard is about 5.099 m away, which gives about 81.76; with the 82.5 of the
        // first, about 835.74 health is left.
        var distance = Vector3.Distance(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -5f));
        var second = 75f * ((10f - distance) / 10f) + 45f;
        Assert.Equal(1000f - 82.5f - second, range.Health.health, 3);
    }

    [Fact]
    public void The_right_hand_aims_a_unit_above_the_player_even_unseen()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        var anim = range.Game.Get<Animator>("guard_0");
        // The aim is set in every case; the weight of 0 is what keeps the hand from being pulled
        // towards an unseen player.
        Assert.Equal(new Vector3(0f, 1f, -4f), anim.GetIKPosition(IKGoal.RightHand));
        Assert.Equal(0f, anim.GetIKPositionWeight(IKGoal.RightHand));
    }

    /// <summary>
    /// A seen player: the gun rises and "AimWeight" climbs from 0 to 1 with it; in every frame the hand is pulled by
    /// exactly the weight the animation gives, none at first, part of the way while the gun rises.
    /// </summary>
    [Fact]
    public void The_right_hand_is_pulled_by_the_aim_weight_of_each_frame()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, 5f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Get<PlayerHealth>("player").health = 100000f;
        var anim = game.Get<Animator>("guard");
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        var weights = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            var weight = anim.GetFloat(hash.aimWeightFloat);
            Assert.Equal(weight, anim.GetIKPositionWeight(IKGoal.RightHand), 5);
            weights.Add(weight);
        }
        Assert.Equal(0f, weights[0]);
        Assert.Contains(weights, w => w > 0.2f && w < 0.8f);
        Assert.Equal(1f, weights[^1], 3);
    }

    [Fact]
    public void StateFollow_sweeps_Shot_over_each_loop_and_closes_the_cycle_on_leaving()
    {
        var range = new Range(new Vector3(0f, 0f, -4f));
        var anim = range.Game.Get<Animator>("guard_0");
        // The callbacks are called by hand with no step between them, so each value read is the
        // one StateFollow has just written.
        var follow = new StateFollow();
        var id = AnimatorId.Of("Guns.Fire");

        follow.OnStateEnter(anim, new AnimatorStateInfo(id, 0f, 1f, true), 1);
        Assert.Equal(0f, anim.GetFloat(range.Hash.shotFloat));
        // Time is counted in loops, so 2.25 is a quarter of the way through the third loop, and
        // only the fraction goes into "Shot".
        follow.OnStateUpdate(anim, new AnimatorStateInfo(id, 2.25f, 1f, true), 1);
        Assert.Equal(0.25f, anim.GetFloat(range.Hash.shotFloat), 5);
        // Leaving writes 1 and not the 0.6 reached so far: 1 lies above the window, so the gun
        // ends its cycle even when the state is left half way.
        follow.OnStateExit(anim, new AnimatorStateInfo(id, 2.6f, 1f, true), 1);
        Assert.Equal(1f, anim.GetFloat(range.Hash.shotFloat));
    }
}

public class DownedGuardGunTests
{
    [Fact]
    public void A_guard_shot_while_it_fires_falls_with_its_gun_down_and_fires_no_more()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, 5f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        var health = game.Get<PlayerHealth>("player");
        health.health = 100000f;
        game.AdvanceSeconds(2);
        Assert.Contains(game.Events, e => e.StartsWith("guardShot", StringComparison.Ordinal));

        game.Get<EnemyAI>("guard").HasBeenShot();
        // Gives the gun layer a second to blend down to its empty state; from then on the loop
        // below allows no movement in that layer.
        game.AdvanceSeconds(1);
        var anim = game.Get<Animator>("guard");
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        var empty = AnimatorId.Of("Shooting.Empty");
        // Taken after the fall, so the shots fired before it do not matter; any later shot would
        // lower the health below this value.
        var hurt = health.health;
        // Its sight went off with it, still holding the player in view: the gun must not rise again all the same.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            Assert.Equal(empty, anim.GetCurrentStateId(1));
            Assert.False(anim.IsInTransition(1), $"frame {frame}: the gun layer moves again");
            Assert.Equal(0f, anim.GetFloat(hash.aimWeightFloat));
        }
        Assert.Equal(hurt, health.health);
    }
}
