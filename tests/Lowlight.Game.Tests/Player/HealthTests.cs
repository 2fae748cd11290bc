/*
 * Follows the player from damage to death and on to the reload of the level. TakeDamage only
 * lowers the health; the health step in the next frame notices 0 or below and starts the death,
 * and the frames after that handle the dead player: controller off, alarm reset, footsteps silent,
 * timer running. When the timer reaches resetAfterDeathTime, the fader's end fade runs and loads
 * levelToLoad. Tests that look at the fade first let the start fade finish, because both use the
 * same screen texture.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

public class HealthTests
{
    /// <summary>
    /// Extra overrides the two fields on the built scene. The second builder supplies the scene at
    /// build index 1, which the default levelToLoad asks for.
    /// </summary>
    static GameFixture Level(bool weapon = false, float resetAfterDeathTime = 5f, int levelToLoad = 1) =>
        new(new TestLevel
        {
            Weapon = weapon,
            Extra = s =>
            {
                s.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.resetAfterDeathTime = resetAfterDeathTime;
                s.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!.levelToLoad = levelToLoad;
            },
        }.Build, new TestLevel().Build);

    static PlayerHealth Health(GameFixture game) => game.WithTag<PlayerHealth>(Tags.player);
    static LastPlayerSighting Record(GameFixture game) => game.WithTag<LastPlayerSighting>(Tags.gameController);

    /// <summary>Past the level's start fade, so the end fade starts from clear.</summary>
    static void PastStartFade(GameFixture game) => game.Step(150);

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 100f)]
    [InlineData(false, 150f)] // below 0: dead all the same
    public void Health_at_0_or_below_kills_the_player_and_switches_off_either_controller(bool weapon, float damage)
    {
        var game = Level(weapon);
        PastStartFade(game);
        // Typed as Component so that one Enabled check serves both controllers.
        Component controller = weapon ? game.WithTag<PlayerMovement1>(Tags.player) : game.WithTag<PlayerMovement>(Tags.player);

        Health(game).TakeDamage(damage);
        game.Step();
        Assert.Single(game.Events, "playerDied");
        Assert.True(controller.Enabled); // the dying frame only starts the death

        game.Step();
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void Health_just_above_0_is_alive()
    {
        var game = Level();
        // Leaves about 0.01 of the starting 100.
        Health(game).TakeDamage(99.99f);
        game.Step(30);
        Assert.DoesNotContain("playerDied", game.Events);
        Assert.True(game.WithTag<PlayerMovement>(Tags.player).Enabled);
    }

    [Fact]
    public void Damage_after_death_lowers_health_further_but_the_death_and_its_interstitial_happen_once()
    {
        var game = Level();
        // Set up before the first hit, so that it is in place to record the interstitial asked for
        // at death.
        var facade = new RecordingFacade(game.Host);
        PastStartFade(game);

        // Health goes 40, -20, -80, -140, -200. The second hit kills, and the three after it must
        // not start another death.
        for (var i = 0; i < 5; i++)
        {
            Health(game).TakeDamage(60f);
            game.Step();
        }

        Assert.Equal(100f - 300f, Health(game).health);
        Assert.Single(game.Events, "playerDied");
        // Single fails on a second request as well as on none, and hands back the one recorded.
        var (delay, closed) = Assert.Single(facade.Interstitials);
        Assert.Equal(1f, delay);
        Assert.Null(closed);
    }

    [Fact]
    public void Hits_in_one_frame_add_up_before_the_health_step_looks()
    {
        var game = Level();
        // 40 + 40 + 20 is exactly the full 100, and no single hit would kill. With no step in
        // between, the health step sees only the sum.
        Health(game).TakeDamage(40f);
        Health(game).TakeDamage(40f);
        Health(game).TakeDamage(20f);
        game.Step();
        Assert.Single(game.Events, "playerDied");
    }

    [Fact]
    public void The_dead_player_holds_the_alarm_at_the_sentinel_every_frame_and_silences_the_footsteps()
    {
        var game = Level();
        PastStartFade(game);
        var footsteps = game.Get<AudioSource>("player");
        // Puts the alarm away from the sentinel, so the equality below can only come from a reset.
        Record(game).position = new Vector3(1f, 0f, 1f);
        // Running, so the footsteps play and only the health step is left to stop them.
        game.Hold(InputNames.Vertical, 1f);
        game.Step(30);
        Assert.True(footsteps.IsPlaying);

        Health(game).TakeDamage(100f);
        // One dying frame, then the first frame handled as dead.
        game.Step(2);
        Assert.Equal(Record(game).resetPosition, Record(game).position);
        Assert.False(footsteps.IsPlaying);

        // A detector reporting the body is overwritten in the next frame.
        Record(game).position = new Vector3(2f, 0f, 2f);
        game.Step();
        Assert.Equal(Record(game).resetPosition, Record(game).position);
    }

    [Fact]
    public void After_the_wait_the_fader_fades_out_and_loads_its_scene()
    {
        var game = Level(levelToLoad: 1);
        PastStartFade(game);
        var texture = game.WithTag<ScreenTexture>(Tags.fader);

        Health(game).TakeDamage(100f);
        game.Step();      // dying
        game.Step(299);   // dead for 299 frames of 1/60 s: just short of 5 s
        Assert.False(texture.Enabled);

        game.Step();      // 5 s reached: the end fade begins
        Assert.True(texture.Enabled);
        // The fade takes 119 frames: the one that reached 5 s, these 117, and the one below that
        // loads the scene. The index is checked on both sides of that last frame.
        game.Step(117);
        Assert.Equal(0, game.Scene.BuildIndex);
        game.Step();
        Assert.Equal(1, game.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(0f, 1)]    // no wait: from the first frame of the dead handling, one frame after the dying step
    [InlineData(0.5f, 2)]  // the timer reaches the wait exactly: that frame already fades
    [InlineData(0.6f, 3)]
    public void The_end_fade_begins_in_the_first_dead_frame_whose_timer_has_reached_the_wait(float wait, int deadFrames)
    {
        // Quarter-second frames, so the timer sums exactly.
        const double QuarterSecond = 0.25;
        var game = Level(resetAfterDeathTime: wait);
        PastStartFade(game);
        var texture = game.WithTag<ScreenTexture>(Tags.fader);

        Health(game).TakeDamage(100f);
        game.Step(1, QuarterSecond); // dying
        // With a wait of 0.6 the timer reads 0.25 and 0.5 in these frames, both too short, and
        // 0.75 in the third, where the fade begins. With a wait of 0 the loop body does not run.
        for (var i = 1; i < deadFrames; i++)
        {
            game.Step(1, QuarterSecond);
            Assert.False(texture.Enabled);
        }
        game.Step(1, QuarterSecond);
        Assert.True(texture.Enabled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_death_wait_shorter_than_the_start_fade_still_fades_to_black_and_reloads(float wait)
    {
        var game = Level(resetAfterDeathTime: wait, levelToLoad: 1);
        game.Step(10); // the start fade has a long way to go
        Health(game).TakeDamage(100f);

        // Four seconds, enough for the longer wait of 0.5 s and for the fades to run to the load.
        game.Step(240);

        Assert.Equal(1, game.Scene.BuildIndex);
    }

    [Fact]
    public void While_paused_the_death_timer_stands_still()
    {
        var game = Level();
        PastStartFade(game);
        Health(game).TakeDamage(100f);
        // The player must already be in the dead handling before the pause, or the timer would
        // have nothing to stop.
        game.Step(2);
        game.TimeScale = 0f;

        // 600 frames of 1/60 s are 10 s, twice the default wait.
        game.Step(600);

        Assert.False(game.WithTag<ScreenTexture>(Tags.fader).Enabled);
        Assert.Equal(0, game.Scene.BuildIndex);
    }

    [Fact]
    public void A_player_without_either_controller_dies_all_the_same()
    {
        var game = new GameFixture(new TestLevel { NoController = true }.Build);
        game.WithTag<PlayerHealth>(Tags.player).TakeDamage(100f);
        // Goes beyond the dying frame, because the controller is switched off in the frame after
        // it; that step has to manage with none there.
        game.Step(3);
        Assert.Single(game.Events, "playerDied");
    }

    [Fact]
    public void Dead_stays_true_from_the_dying_frame_until_the_base_layer_is_in_Dying_and_Speed_is_held_at_0()
    {
        var game = Level();
        PastStartFade(game);
        var anim = game.WithTag<Animator>(Tags.player);
        var ids = game.WithTag<HashIDs>(Tags.gameController);
        game.Hold(InputNames.Vertical, 1f);
        // Gets the player running, so that Speed has a value to lose. The stick stays held
        // throughout, so the zero below is not due to a released axis.
        game.Step(30);

        Health(game).TakeDamage(100f);
        game.Step();
        Assert.True(anim.GetBool(ids.deadBool));

        var frames = 0;
        // Gives up after 120 steps, so a missing transition cannot loop forever. The assertion
        // after the loop tells arrival from giving up.
        while (anim.GetCurrentStateId(0) != ids.dyingState && frames++ < 120)
        {
            game.Step();
            // Holds even for the step that enters the dying state: the frame call ran before the
            // animator got there, so it had no reason to clear the bool yet.
            Assert.True(anim.GetBool(ids.deadBool));
            Assert.Equal(0f, anim.GetFloat(ids.speedFloat));
        }
        Assert.Equal(ids.dyingState, anim.GetCurrentStateId(0));

        game.Step(); // the first frame call that sees the dying state
        Assert.False(anim.GetBool(ids.deadBool));
        // A second more shows that the bool is not raised again and that the state holds without
        // it.
        game.Step(60);
        Assert.False(anim.GetBool(ids.deadBool));
        Assert.Equal(ids.dyingState, anim.GetCurrentStateId(0));
    }
}
