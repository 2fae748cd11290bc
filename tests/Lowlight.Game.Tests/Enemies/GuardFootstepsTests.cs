using Lowlight.Engine.Audio;
using Lowlight.Engine.Navigation;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>A guard's own footsteps: sounding while it walks, silent while it stands or the game is paused.</summary>
public class GuardFootstepsTests
{
    [Fact]
    public void A_walking_guard_sounds_its_steps_and_a_guard_at_its_post_is_silent()
    {
        var game = GameFixture.FromFile("fixtures/enemies_two_guards.json", catchComponentErrors: true);
        var walker = game.Get<AudioSource>("guard_b");
        var nav = game.Get<NavAgent>("guard_b");
        var sentry = game.Get<AudioSource>("guard_a");
        var walked = 0;
        for (var i = 0; i < 600; i++)
        {
            // The frame call sees the velocity the last frame's animator and navigation left.
            var v = nav.Velocity;
            var moving = MathF.Sqrt(v.X * v.X + v.Z * v.Z) > 0.5f;
            game.Step();
            Assert.Equal(moving, walker.IsPlaying);
            Assert.False(sentry.IsPlaying);
            if (moving) walked++;
        }
        Assert.True(walked > 60, $"the guard walked only {walked} frames");
        Assert.Equal("guard_footsteps", walker.Clip!.Name);
    }

    [Fact]
    public void The_steps_fall_silent_while_the_game_is_paused()
    {
        var game = GameFixture.FromFile("fixtures/enemies_two_guards.json");
        var walker = game.Get<AudioSource>("guard_b");
        for (var i = 0; i < 600 && !walker.IsPlaying; i++) game.Step();
        Assert.True(walker.IsPlaying);
        game.TimeScale = 0f;
        game.Step();
        Assert.False(walker.IsPlaying);
    }
}
