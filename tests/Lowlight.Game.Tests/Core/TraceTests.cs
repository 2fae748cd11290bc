/*
 * Steps small levels and reads the JSON trace line that describes their state, first calm and then
 * with an alarm position set. It also checks which keys disappear when a scene lacks their
 * subject, and that a shout reaches the host's event list in the frame it is pressed.
 */
using System.Numerics;
using System.Text.Json;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Core;

public class TraceTests
{
    static JsonElement Line(GameFixture game) => game.TraceLine();

    [Fact]
    public void The_trace_shows_the_player_the_alarm_both_lights_and_the_camera()
    {
        var game = new GameFixture(new TestLevel { PlayerPosition = new Vector3(1.5f, 0f, -3.25f), Camera = true }.Build);
        game.Step();

        var calm = Line(game);
        var camera = game.Object("main_camera").Transform.Position;
        Assert.Equal(camera.Z, calm.GetProperty("camera")[2].GetSingle(), 3);
        // The raw text is compared, so the number format and the lack of spaces are part of the
        // check. 1.5 and -3.25 are exact in binary and print without rounding digits.
        Assert.Equal("[1.5,0,-3.25]", calm.GetProperty("player").GetProperty("position").GetRawText());
        Assert.Equal(100, calm.GetProperty("player").GetProperty("health").GetDouble());
        // A calm alarm is written as an explicit null. That differs from a scene with no such
        // subject, where the key is missing altogether.
        Assert.Equal(JsonValueKind.Null, calm.GetProperty("alarm").ValueKind);
        Assert.Equal(0.25, calm.GetProperty("mainLight").GetDouble());
        Assert.Equal(0, calm.GetProperty("alarmLight").GetDouble());

        game.WithTag<LastPlayerSighting>(Tags.gameController).position = new Vector3(4f, 0f, 2f);
        game.Step(10);
        var alarm = Line(game);
        Assert.Equal("[4,0,2]", alarm.GetProperty("alarm").GetRawText());
        // Only the direction of change is checked: after ten frames the alarm light has risen from
        // 0 and the main light has dropped below 0.25.
        Assert.True(alarm.GetProperty("alarmLight").GetDouble() > 0);
        Assert.True(alarm.GetProperty("mainLight").GetDouble() < 0.25);
    }

    [Fact]
    public void Keys_whose_subject_is_absent_are_left_out()
    {
        var game = new GameFixture(scene => scene.CreateObject("empty"));
        game.Step();
        Assert.Empty(Line(game).EnumerateObject());
    }

    [Fact]
    public void A_shout_is_a_trace_event_of_its_frame()
    {
        var game = new GameFixture(new TestLevel().Build);
        game.Step();
        game.Press(InputNames.Shout);
        game.Step();
        // The whole list is compared, so any other event in that frame would fail the test too.
        Assert.Equal(new[] { "shout" }, game.Host.Events.Items);
    }
}
