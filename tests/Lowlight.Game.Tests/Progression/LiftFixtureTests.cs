/*
 * Walks the player into the lift of the fixture file by held input alone and waits for the level
 * to end. The test then checks the frozen time, the stored flag, the order of events and where the
 * completion screen stands. Unlike tests that put the player in the car, it also covers the doors
 * opening on approach.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Progression;

public class LiftFixtureTests
{
    [Fact]
    public void Walking_into_the_fixture_s_lift_ends_the_level_on_the_complete_screen_with_the_next_level_open()
    {
        var game = GameFixture.FromFile("fixtures/lift.json");
        var title = game.Get<UiText>("main_camera/win_screen/title");
        game.Step();
        Assert.False(title.Enabled); // parked out of view

        game.Hold(InputNames.Vertical, 1f);
        game.AdvanceSeconds(2.5);
        // A hold lasts until it is set back, so without this the player would go on walking inside
        // the car.
        game.Hold(InputNames.Vertical, 0f);
        Assert.InRange(game.Scene.FindWithTag(Tags.player)!.Transform.Position.Z, 5.3f, 8f); // in the car
        game.AdvanceSeconds(7);

        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl3"));
        Assert.True(title.Enabled);
        // The lift's doors open as the player comes and close behind the player stepping into the car.
        Assert.Equal(new[] { "doorOpened lift", "doorClosed lift", "liftStarted lift_car", "missionCompleted mission", "rewardsMissionCompleted", "levelCompleted lvl3", "panelShown win_screen" },
            game.Events.Where(e => !e.StartsWith("sceneLoaded", StringComparison.Ordinal)));
        Assert.Equal(1, game.Host.SecondNetworkAds());
        var screen = Camera.FindMain(game.Scene)!.WorldToViewportPoint(game.Object("main_camera/win_screen").Transform.Position);
        // Half of the view across and up, at depth 1: the screen stands centred in front of the
        // camera.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), screen, new VectorComparer(1e-4f));
    }
}
