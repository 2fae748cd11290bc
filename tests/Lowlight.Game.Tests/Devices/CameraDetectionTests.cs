using System.Numerics;
using Lowlight.Game.Tests.Enemies;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Tests.Devices;

public class CameraDetectionTests
{
    // Four metres up at the origin, looking along +z and 40 degrees down: its cone meets the floor about 5 m ahead.
    static readonly Vector3 CameraAt = new(0f, 4f, 0f);
    static readonly Vector3 InView = new(0f, 0f, 5f);

    static GameFixture Room(Vector3 playerAt, Action<Scene>? extra = null) =>
        DeviceRoom.Level(playerAt, scene =>
        {
            DeviceRoom.Place(scene, "cctv_camera", "camera_1", CameraAt, new Vector3(40f, 0f, 0f));
            extra?.Invoke(scene);
        });

    [Theory]
    [InlineData("nothing", true)]
    // Trigger volumes never stop the camera's ray: a guard far aside, whose perception sphere covers the view.
    [InlineData("a guard's perception sphere", true)]
    [InlineData("wall", false)]
    [InlineData("crate", false)]
    [InlineData("guard", false)]
    public void Reports_the_player_in_its_cone_unless_something_stands_between(string between, bool reported)
    {
        var game = Room(InView, scene =>
        {
            switch (between)
            {
                case "a guard's perception sphere": GuardRoom.Guard(scene, "guard", new Vector3(6f, 0f, 2f), Vector3.UnitX); break;
                case "wall": GuardRoom.Wall(scene, "wall", new Vector3(0f, 1.5f, 2.5f), new Vector3(4f, 3f, 0.2f)); break;
                // The ray to the middle of the player passes 1.3 to 1.7 m above the floor there, under the crate's top.
                case "crate": GuardRoom.Wall(scene, "crate", new Vector3(0f, 0.75f, 4.2f), new Vector3(1f, 1.5f, 0.6f)); break;
                // Facing the camera, so it does not see the player behind it either.
                case "guard": GuardRoom.Guard(scene, "guard", new Vector3(0f, 0f, 3.8f), -Vector3.UnitZ); break;
            }
        });
        game.Steps(5);

        var alarm = game.Alarm();
        Assert.Equal(reported, alarm.AlarmIsOn);
        if (reported)
        {
            Assert.Equal(InView, alarm.position);
            Assert.Equal(new[] { "alarmRaised camera_1" }, game.Events.Where(e => e.StartsWith("alarm", StringComparison.Ordinal)));
        }
    }

    // A swept camera starts 35 degrees to the left, rests there a second, and reaches 35 degrees right at 4 s: its cone
    // then meets the floor about (2.9, 0, 4.1), well clear of where it looked at the start.
    [Theory]
    [InlineData(-2.9f, 0.5, true)]
    [InlineData(2.9f, 0.5, false)]
    [InlineData(2.9f, 4.5, true)]
    [InlineData(0f, 0.5, false)]
    public void A_swept_camera_sees_what_its_cone_passes_over_and_only_then(float x, double seconds, bool reported)
    {
        var game = DeviceRoom.Level(new Vector3(x, 0f, 4.1f), scene =>
            DeviceRoom.Place(scene, "cctv_camera_swept", "camera_1", CameraAt, new Vector3(40f, 0f, 0f)));
        game.AdvanceSeconds(seconds);
        Assert.Equal(reported, game.Alarm().AlarmIsOn);
    }

    [Fact]
    public void The_alarm_position_follows_the_player_every_physics_step_while_in_view()
    {
        var game = Room(InView);
        for (var i = 0; i < 10; i++)
        {
            var at = InView + new Vector3(0.2f * i - 1f, 0f, 0.1f * i);
            game.MoveTo("player", at);
            game.Steps();
            Assert.True(MathUtil.Approximately(at, game.Alarm().position), $"step {i}: {game.Alarm().position}");
        }
        // Raised once; every later step only moves the reported position.
        Assert.Single(game.Events, e => e.StartsWith("alarmRaised", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_cone_ends_the_reports_but_never_lowers_the_alarm()
    {
        var game = Room(InView);
        game.Steps(2);
        game.MoveTo("player", new Vector3(0f, 0f, -4f));
        game.Steps(10);
        Assert.True(game.Alarm().AlarmIsOn);
        Assert.Equal(InView, game.Alarm().position);
    }

    [Theory]
    [InlineData("Enemy", "capsule")]
    [InlineData("Untagged", "box")]
    public void Another_collider_in_the_cone_is_not_reported(string tag, string collider)
    {
        var game = Room(DeviceRoom.Away, scene => DeviceRoom.Body(scene, "intruder", tag, collider, InView));
        game.Steps(10);
        Assert.False(game.Alarm().AlarmIsOn);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("alarmRaised", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_outside_the_cone_in_plain_view_is_not_reported()
    {
        // Behind the camera: the ray would reach the player, but the cone does not.
        var game = Room(new Vector3(0f, 0f, -3f));
        game.Steps(10);
        Assert.False(game.Alarm().AlarmIsOn);
    }
}
