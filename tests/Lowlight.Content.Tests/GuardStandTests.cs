using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Content.Tests;

/// <summary>Level 1's guard in an alarm that it can neither shoot through nor walk straight into.</summary>
public class GuardStandTests
{
    /// <summary>Sneak east along the corridor and stand at the mouth of the hall, in the guard's view round a crate.</summary>
    const string StandAtTheHall = "1 Horizontal 1\n1 Vertical 0\n1 Sneak down\n448 Horizontal 0\n448 Vertical 1\n544 Horizontal 0\n544 Vertical 0\n";

    /// <summary>By this frame the guard has come to the lift's doorway and stands there, seeing the player round the crate's edge.</summary>
    const int StandFrame = 1100;

    [Fact]
    public void A_guard_that_glimpses_the_player_round_a_crate_moves_on_or_ends_the_alarm_within_twenty_seconds()
    {
        var game = new ShippedGame();
        game.Load(2);
        var input = new InputScriptDriver(InputScript.Parse(StandAtTheHall, "stand"));
        game.Step(StandFrame, input);
        var guard = game.Scene.FindWithTag(Tags.enemy)!;
        var alarm = game.Scene.FindWithTag(Tags.gameController)!.GetComponent<LastPlayerSighting>()!;
        Assert.True(alarm.AlarmIsOn, "the guard has not raised the alarm by the stand");
        var stand = guard.Transform.Position;

        var moved = 0f;
        var alarmEnded = false;
        for (var frame = 0; frame < 20 * 60 && moved < 2f && !alarmEnded; frame++)
        {
            game.Step(1, input);
            moved = MathF.Max(moved, Vector3.Distance(stand, guard.Transform.Position));
            alarmEnded = !alarm.AlarmIsOn;
        }

        Assert.True(moved >= 2f || alarmEnded, $"the guard stood at {stand} for 20 s: moved {moved:F2} m, the alarm still on");
        Assert.Empty(game.Errors);
    }
}
