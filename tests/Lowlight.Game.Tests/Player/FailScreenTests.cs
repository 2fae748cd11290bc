using System.Numerics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;
using Lowlight.Game.Tests.Devices;
using Lowlight.Game.Tests.Enemies;

namespace Lowlight.Game.Tests.Player;

/// <summary>The fail screen: what it says happened, and the press that restarts the level before the fade.</summary>
public class FailScreenTests
{
    static FailScreen Screen(GameFixture game) => game.WithTag<FailScreen>(Tags.fader);
    static PlayerHealth Health(GameFixture game) => game.WithTag<PlayerHealth>(Tags.player);

    /// <summary>Seconds after the death at which a press comes, and whether it restarts the level there and then.</summary>
    [Theory]
    [InlineData("Shout", 0.5, false)] // too soon: the first second is the death itself
    [InlineData("Shout", 1.1, true)]
    [InlineData("Use", 1.1, true)]
    [InlineData("Sneak", 3.0, true)]
    [InlineData("click", 1.1, true)]
    [InlineData("Pause", 1.1, false)] // pauses, as it always did
    [InlineData("Retry", 1.1, true)] // what the front end feeds for a key the game has no name for
    [InlineData("Retry", 0.5, false)]
    public void After_a_second_any_press_restarts_the_level_at_once(string press, double after, bool restarts)
    {
        var game = new GameFixture(new TestLevel { Extra = s => s.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!.levelToLoad = 1 }.Build,
            new TestLevel().Build);
        game.Step(150);
        Health(game).TakeDamage(100f);
        game.AdvanceSeconds(after);
        Assert.True(Screen(game).IsShown);
        Assert.Equal(after >= 1.0, Screen(game).CanSkip);

        if (press == "click") game.Input.PressAt(new Vector2(400f, 300f));
        else game.Press(press);
        game.Step();

        Assert.Equal(restarts ? 1 : 0, game.Scene.BuildIndex);
        Assert.Equal(restarts, game.Events.Contains("failSkipped"));
        if (restarts) Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Without_a_press_the_death_wait_and_the_fade_run_as_before()
    {
        var game = new GameFixture(new TestLevel { Extra = s => s.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!.levelToLoad = 1 }.Build,
            new TestLevel().Build);
        game.Step(150);
        Health(game).TakeDamage(100f);
        game.AdvanceSeconds(6.9);
        Assert.Equal(0, game.Scene.BuildIndex);
        game.AdvanceSeconds(1);
        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.DoesNotContain("failSkipped", game.Events);
    }

    /// <summary>Who raised the alarm before the killing shot: the fail screen names the whole chain.</summary>
    [Theory]
    [InlineData("guard", "Shot by a guard")]
    [InlineData("guard that heard", "Heard by a guard, then shot")]
    [InlineData("camera", "Seen by a camera, then shot")]
    [InlineData("laser", "Seen by a laser, then shot")]
    public void The_fail_screen_says_what_raised_the_alarm_before_the_shot(string witness, string cause)
    {
        GameFixture game;
        switch (witness)
        {
            case "guard":
                game = GuardRoom.Level(new Vector3(0f, 0f, 4f), s => GuardRoom.Guard(s, "guard", Vector3.Zero, Vector3.UnitZ));
                game.Step(6);
                break;
            case "guard that heard":
                // Walking behind the guard: it hears the steps, turns to look, and sees the player.
                game = GuardRoom.Level(new Vector3(-2f, 0f, -3f), s => GuardRoom.Guard(s, "guard", Vector3.Zero, Vector3.UnitZ));
                game.Hold(InputNames.Horizontal, 1f);
                game.Step(30);
                game.Hold(InputNames.Horizontal, 0f);
                Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn); // heard, not yet seen
                for (var frame = 0; frame < 240 && !game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn; frame++) game.Step();
                break;
            case "camera":
                game = DeviceRoom.Level(new Vector3(0f, 0f, 5f), s => DeviceRoom.Place(s, "cctv_camera", "camera", new Vector3(0f, 4f, 0f), new Vector3(40f, 0f, 0f)));
                game.Steps(5);
                break;
            default:
                game = DeviceRoom.Level(Vector3.Zero, s => DeviceRoom.Place(s, "laser_beam", "laser", new Vector3(0f, 1f, 0f)));
                game.Steps(5);
                break;
        }
        Assert.True(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn, "nothing raised the alarm");

        Health(game).TakeDamage(200f);
        game.Step();

        Assert.Equal(cause, Screen(game).Cause);
    }
}
