/*
 * Checks that the shout and the death each start one sound at the player's position. The audio
 * fixture keeps a list of started sounds, which the tests search by clip name after stepping the
 * game.
 */
using System.Numerics;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

public class OneShotSoundTests
{
    /// <summary>
    /// Away from the origin, so a sound left at a zero position would fail.
    /// </summary>
    static readonly Vector3 Spot = new(2f, 0f, -3f);

    readonly GameFixture game = new(new TestLevel { PlayerPosition = Spot }.Build);

    [Fact]
    public void A_shout_plays_once_where_the_player_stood_and_presses_on_two_frames_play_twice()
    {
        game.Step();
        game.Press(InputNames.Shout);
        game.Step();

        var shout = Assert.Single(game.Audio.Started, v => v.Clip.Name == "shout");
        Assert.Equal(Spot, shout.Position);
        Assert.False(shout.Loop);

        game.Press(InputNames.Shout);
        game.Step();
        game.Press(InputNames.Shout);
        game.Step();
        game.Step(10);
        // One shout from the first part and two from the presses in consecutive frames.
        Assert.Equal(3, game.Audio.CountOf("shout"));
    }

    [Fact]
    public void The_death_sound_plays_once_where_the_player_died()
    {
        game.Step();
        var health = game.WithTag<PlayerHealth>(Tags.player);
        health.TakeDamage(100f);
        game.Step(5);
        // A hit on the dead player must not start the sound again.
        health.TakeDamage(10f);
        game.Step(5);

        var death = Assert.Single(game.Audio.Started, v => v.Clip.Name == "death");
        Assert.Equal(Spot, death.Position);
    }
}
