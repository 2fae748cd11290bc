using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// The whole alarm from start to end, played by input: the player runs into one guard's sight across a low counter,
/// the alarm rises, the player turns back and hides far off, both guards run round the counter to the report, the
/// first to finish its wait gives up, the alarm falls and both guards go back to their patrols. Played in
/// content/scenes/fixtures/enemies_two_guards.json.
/// </summary>
public class TypicalEventTests
{
    static readonly Vector3 PostA = Vector3.Zero;
    static readonly Vector3 RouteB1 = new(12f, 0f, 14f);
    static readonly Vector3 RouteB2 = new(16f, 0f, 14f);

    [Fact]
    public void Seen_alarm_chase_failed_search_and_back_to_patrol()
    {
        // Guard "guard_a" stands at its post looking west over a low counter; "guard_b" walks a route far to the
        // north-east; the player starts west of the counter, north of guard_a's sphere, facing south.
        var game = FixtureScenes.Load("enemies_two_guards");
        var alarm = game.WithTag<LastPlayerSighting>(Tags.gameController);
        var guardA = game.Get<EnemyAI>("guard_a");
        var guardB = game.Get<EnemyAI>("guard_b");
        game.Step(30);
        Assert.Equal("patrol", guardA.Mode);
        Assert.Equal("patrol", guardB.Mode);

        // South along the counter into guard_a's sphere and cone.
        game.Hold(InputNames.Vertical, -1f);
        var frames = 0;
        while (!alarm.AlarmIsOn && frames++ < 60 * 4) game.Step();
        Assert.True(alarm.AlarmIsOn, "guard_a never saw the player");
        Assert.True(game.Get<EnemySight>("guard_a").playerInSight);

        // Back north and away west, out of every sphere, and still there.
        game.Hold(InputNames.Vertical, 1f);
        game.AdvanceSeconds(2.2);
        game.Hold(InputNames.Vertical, 0f);
        game.Hold(InputNames.Horizontal, -1f);
        game.AdvanceSeconds(2);
        game.Hold(InputNames.Horizontal, 0f);
        var report = alarm.position;
        Assert.True(alarm.AlarmIsOn);
        Assert.Equal("chase", guardA.Mode);
        Assert.Equal("chase", guardB.Mode);
        Assert.Equal(report, game.Get<EnemySight>("guard_b").personalLastSighting);

        var closestB = float.MaxValue;
        frames = 0;
        while (alarm.AlarmIsOn && frames++ < 60 * 20)
        {
            game.Step();
            closestB = MathF.Min(closestB, Vector3.Distance(game.Object("guard_b").Transform.Position, report));
        }
        Assert.False(alarm.AlarmIsOn, "the search never ended");
        Assert.True(game.Get<PlayerHealth>("player").health > 0f, "the player died, which also ends the alarm");
        Assert.Contains(game.Events, e => e.StartsWith("searchFailed ", StringComparison.Ordinal));
        // guard_b ran round the counter towards the report.
        Assert.True(closestB < Vector3.Distance(RouteB1, report) - 8f, $"guard_b got no closer than {closestB}");

        game.Step(2);
        Assert.Equal("patrol", guardA.Mode);
        Assert.Equal("patrol", guardB.Mode);
        Assert.Equal(alarm.resetPosition, game.Get<EnemySight>("guard_a").personalLastSighting);
        Assert.Equal(alarm.resetPosition, game.Get<EnemySight>("guard_b").personalLastSighting);
        var bTarget = game.Get<NavAgent>("guard_b").Destination;
        Assert.True(bTarget == RouteB1 || bTarget == RouteB2, $"guard_b heads for {bTarget}");

        game.AdvanceSeconds(20);
        Assert.False(alarm.AlarmIsOn);
        Assert.True(Vector3.Distance(game.Object("guard_a").Transform.Position, PostA) < 1f, "guard_a is not back at its post");
        Assert.True(game.Object("guard_b").Transform.Position.X > 10f, "guard_b is not back on its route");
    }
}
