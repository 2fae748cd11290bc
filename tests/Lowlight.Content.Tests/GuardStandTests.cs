using System.Globalization;
using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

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

    /// <summary>
    /// Level 1's route started late on hard: the guard comes running as the player makes for the lift behind the
    /// crates. Whenever its view of the player comes and goes, it still gets somewhere: no two seconds in which it
    /// sees and loses the player ten times over while covering less than a metre.
    /// </summary>
    [Theory]
    [InlineData(540)]
    [InlineData(588)]
    [InlineData(600)]
    [InlineData(648)]
    public void A_chasing_guard_whose_view_comes_and_goes_keeps_moving(int framesLate)
    {
        var game = new ShippedGame();
        GameDifficulty.Set(game.Host, Difficulty.Hard);
        game.Load(2);
        var input = new InputScriptDriver(InputScript.Parse(LateRoute(framesLate), "late"));
        var guard = game.Scene.FindWithTag(Tags.enemy)!;
        var sight = guard.GetComponent<EnemySight>()!;
        var health = game.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!;
        const int Window = 120;
        var positions = new List<Vector3>();
        var changes = new List<int>();
        var seen = false;
        for (var frame = 1; frame <= 2400 && health.health > 0f && !game.Events.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal)); frame++)
        {
            game.Step(1, input);
            positions.Add(guard.Transform.Position);
            if (sight.playerInSight != seen) changes.Add(frame);
            seen = sight.playerInSight;
            changes.RemoveAll(f => f <= frame - Window);
            if (frame <= Window || changes.Count < 10) continue;
            var moved = Vector3.Distance(positions[^1], positions[^(Window + 1)]);
            Assert.True(moved >= 1f, $"frames {frame - Window} to {frame}: the guard saw and lost the player {changes.Count} times and moved {moved:F2} m");
        }
        Assert.Empty(game.Errors);
    }

    /// <summary>Level 1's route, every input shifted <paramref name="framesLate"/> frames later.</summary>
    static string LateRoute(int framesLate)
    {
        var route = File.ReadAllLines(Path.Combine(ShippedGame.ContentRoot, "routes", "level01.txt"));
        return string.Join('\n', route.Where(l => l.Length > 0 && l[0] != '#').Select(l =>
        {
            var space = l.IndexOf(' ');
            return (int.Parse(l[..space], CultureInfo.InvariantCulture) + framesLate).ToString(CultureInfo.InvariantCulture) + l[space..];
        })) + "\n";
    }
}
