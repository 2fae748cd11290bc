/*
 * Plays the device fixture scenes as a player would, by holding input and stepping frames, and
 * judges them by the logged events, the alarm and where the player ends up. WalkNorth drives most
 * of the tests through the camera corridor, the laser corridor and the locked door. Some tests
 * rearrange the scene before it goes live, to isolate one device or remove another cause of the
 * same event.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;

namespace Lowlight.Game.Tests.Devices;

public class DeviceFixtureTests
{
    [Theory]
    [InlineData("devices_camera_corridor")]
    [InlineData("devices_laser_switch")]
    [InlineData("devices_locked_door")]
    public void Each_device_fixture_loads_and_runs_without_a_warning(string scene)
    {
        var game = DeviceFixtures.Load(scene, catchComponentErrors: true);
        game.AdvanceSeconds(2);
        Assert.NotNull(game.Scene.FindWithTag(Tags.player));
        // Every log line must be an info line, so a warning fails the test just as an error does.
        Assert.DoesNotContain(game.Log.Lines, l => !l.StartsWith("info: ", StringComparison.Ordinal));
    }

    static float PlayerZ(GameFixture game) => game.Object("player").Transform.Position.Z;

    /// <summary>Walks the player north until it passes <paramref name="z"/> or the time is up.</summary>
    static void WalkNorth(GameFixture game, float z, double seconds = 6)
    {
        game.Hold(InputNames.Vertical, 1f);
        // The time limit is counted at 60 frames a second, so the default 6 seconds allow 360
        // frames. A blocked player does not fail here: the method simply returns, and a caller
        // that needs the arrival must check the position itself.
        for (var frame = 0; frame < seconds * 60 && PlayerZ(game) < z; frame++) game.Step();
        // Letting go of the axis keeps the player from walking on during the caller's next steps.
        game.Hold(InputNames.Vertical, 0f);
    }

    [Fact]
    public void Walking_up_the_corridor_under_the_camera_raises_the_alarm()
    {
        var game = DeviceFixtures.Load("devices_camera_corridor");
        WalkNorth(game, 4f);
        Assert.Contains("alarmRaised camera_1", game.Events);
        Assert.True(game.Alarm().AlarmIsOn);
    }

    [Fact]
    public void The_crate_under_the_camera_hides_a_player_right_behind_it()
    {
        var game = DeviceFixtures.Load("devices_camera_corridor",
            scene => scene.Find("player")!.Transform.Position = new Vector3(1.2f, 0f, 5.8f));
        game.AdvanceSeconds(3);
        Assert.False(game.Alarm().AlarmIsOn);

        // Stepping aside at the same z brings the player out from behind the crate. The alarm that
        // follows shows that the crate kept it quiet before, not the distance.
        game.MoveTo("player", new Vector3(-1f, 0f, 5.8f));
        game.AdvanceSeconds(0.5);
        Assert.Contains("alarmRaised camera_1", game.Events);
    }

    [Fact]
    public void Walking_through_the_blinking_beam_while_it_shows_raises_the_alarm()
    {
        var game = DeviceFixtures.Load("devices_laser_switch");
        // The beam blinks, so the outcome depends on when the walk reaches it. A change to the
        // walking speed, the start or the blink times may let the player slip through.
        WalkNorth(game, 8f);
        Assert.Contains("alarmRaised laser_1", game.Events);
    }

    [Fact]
    public void After_the_switch_the_corridor_is_clear()
    {
        var game = DeviceFixtures.Load("devices_laser_switch");
        WalkNorth(game, 0.5f);
        // The player leaves the walk at z = 0.5 and goes sideways for half a second to come within
        // reach of the switch, before the beam has been crossed.
        game.Hold(InputNames.Horizontal, -1f);
        game.AdvanceSeconds(0.5);
        game.Hold(InputNames.Horizontal, 0f);
        game.HoldButton(InputNames.Use);
        game.Step();
        game.ReleaseButton(InputNames.Use);
        Assert.Contains("beamSwitchedOff laser_1", game.Events);

        WalkNorth(game, 10f);
        // Without this check a player stuck short of the beam would also leave the alarm off, and
        // the test would pass for the wrong reason.
        Assert.True(PlayerZ(game) >= 10f);
        Assert.False(game.Alarm().AlarmIsOn);
        Assert.Equal("switch_screen_unlocked", game.Get<MeshRenderer>("switch_1/prop_switchUnit_screen").Material?.Name);
    }

    [Fact]
    public void The_player_takes_the_key_on_the_way_and_passes_the_locked_door()
    {
        var game = DeviceFixtures.Load("devices_locked_door");
        WalkNorth(game, 2f);
        Assert.True(PlayerZ(game) >= 2f);
        Assert.True(game.Get<PlayerInventory>("player").hasKey);
        // Key and door events are kept together in one list so that their order is checked: the
        // key before the opening, and the door shut again by the end of the walk. A denial starts
        // with "access" and is filtered out, so it has its own check below.
        var order = game.Events.Where(e => e.StartsWith("key", StringComparison.Ordinal) || e.StartsWith("door", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "keyPickedUp key_card_1", "doorOpened door_1", "doorClosed door_1" }, order);
        Assert.DoesNotContain("accessDenied door_1", game.Events);
    }

    [Fact]
    public void Without_the_key_the_locked_door_refuses_and_holds()
    {
        // The key lies out of the way, and the guard, who would hear the running player and open the door on his
        // way to the noise, is off duty.
        var game = DeviceFixtures.Load("devices_locked_door", scene =>
        {
            scene.Find("key_card_1")!.Transform.Position = new Vector3(5f, 0f, -9f);
            scene.Find("guard_1")!.SetActive(false);
        });
        WalkNorth(game, 2f, seconds: 3);
        Assert.True(PlayerZ(game) < -0.3f, $"{game.Object("player").Transform.Position} {string.Join(", ", game.Events)}");
        // The list must hold exactly one entry, so three seconds of pushing against the door may
        // log only one refusal and no opening.
        Assert.Equal(new[] { "accessDenied door_1" }, game.Events.Where(e => e.StartsWith("access", StringComparison.Ordinal) || e.StartsWith("door", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_guard_on_his_round_opens_the_locked_door_without_a_key()
    {
        var game = DeviceFixtures.Load("devices_locked_door");
        var guard = game.Object("guard_1").Transform;
        // The loop allows 600 frames, ten seconds at 60 a second, and stops at the opening, so the
        // guard's position below is the one he had at that moment.
        for (var frame = 0; frame < 60 * 10 && !game.Events.Contains("doorOpened door_1"); frame++) game.Step();
        Assert.Contains("doorOpened door_1", game.Events);
        // The player is not moved and holds no key, which leaves the guard, within two metres of z
        // = 0, as the one who opened the door.
        Assert.False(game.Get<PlayerInventory>("player").hasKey);
        Assert.InRange(guard.Position.Z, -2f, 2f);
    }
}
