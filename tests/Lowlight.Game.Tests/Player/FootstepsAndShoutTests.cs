/*
 * Checks the player's sounds and signals against the animator: footsteps follow the base layer's
 * locomotion state, and a shout raises a bool for one frame. Each test builds a level and takes
 * one step so that it is running, then feeds in axes, button presses or test switches and compares
 * the outcome after each step.
 */
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Player;

public class FootstepsAndShoutTests
{
    static GameFixture Level(bool weapon) => new(new TestLevel { Weapon = weapon, PlayerAnimator = TestControllers.PlayerSwitches() }.Build);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Footsteps_play_exactly_while_the_base_layer_was_in_locomotion_at_the_frame_call(bool weapon)
    {
        var game = Level(weapon);
        var anim = game.WithTag<Animator>(Tags.player);
        var footsteps = game.Get<AudioSource>("player");
        var locomotion = game.WithTag<HashIDs>(Tags.gameController).locomotionState;
        game.Step();

        // Walk, stand, walk, then a death that takes the base layer out of locomotion.
        var script = new (int Frames, float Vertical, bool Dying)[] { (40, 1f, false), (40, 0f, false), (40, 1f, false), (20, 1f, true) };
        var sawPlaying = false;
        foreach (var (frames, vertical, dying) in script)
        {
            game.Hold(InputNames.Vertical, vertical);
            TestControllers.Switch(anim, "TestDying", dying);
            for (var i = 0; i < frames; i++)
            {
                // The frame call sees the state that the last animator evaluation left.
                var inLocomotion = anim.GetCurrentStateId(0) == locomotion;
                // The state has to be read before this step. The animator is evaluated after the
                // frame call, so a later reading would be one frame ahead at each change of state.
                game.Step();
                Assert.Equal(inLocomotion, footsteps.IsPlaying);
                sawPlaying |= inLocomotion;
            }
        }
        // Without this the loop could pass with both sides false in all 140 frames.
        Assert.True(sawPlaying);
        // The stick is still at 1 here, so it is the dying state that stops the sound.
        Assert.False(footsteps.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shout_raises_Shouting_for_exactly_the_frame_of_the_press(bool weapon)
    {
        var game = Level(weapon);
        var anim = game.WithTag<Animator>(Tags.player);
        var shouting = game.WithTag<HashIDs>(Tags.gameController).shoutingBool;
        game.Step();

        game.Press(InputNames.Shout);
        game.Step();
        Assert.True(anim.GetBool(shouting));

        // Nothing is pressed or released in between; the bool has to fall without further input.
        game.Step();
        Assert.False(anim.GetBool(shouting));
    }

    [Fact]
    public void While_paused_a_shout_is_still_heard()
    {
        var game = Level(false);
        game.Step();
        game.TimeScale = 0f;

        game.Press(InputNames.Shout);
        game.Step();

        Assert.True(game.WithTag<Animator>(Tags.player).GetBool(game.WithTag<HashIDs>(Tags.gameController).shoutingBool));
        // Comparing the whole list also rules out a second shout event.
        Assert.Equal(new[] { "shout" }, game.Host.Events.Items);
    }
}
