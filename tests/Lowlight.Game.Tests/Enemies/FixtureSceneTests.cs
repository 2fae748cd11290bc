/*
 * Runs ready-made guard levels from scene files for many frames and checks what the guards do over
 * time. FixtureScenes.Load builds each level by name; the tests then advance it with Step or
 * AdvanceSeconds and read positions, modes, log lines and events. State is sampled after a step,
 * so a run's history is gathered frame by frame in local lists, counters or sets and judged at the
 * end. Nothing is shared between tests, as each loads its own game.
 */
using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

public class FixtureSceneTests
{
    [Theory]
    [InlineData("enemies_route")]
    [InlineData("enemies_two_guards")]
    [InlineData("enemies_thin_wall")]
    [InlineData("enemies_ten_guards")]
    [InlineData("enemies_doorway")]
    public void Each_guard_fixture_loads_and_runs(string scene)
    {
        var game = FixtureScenes.Load(scene);
        game.AdvanceSeconds(2);
        Assert.True(game.Scene.FindAllWithTag(Tags.enemy).Length > 0, string.Join("\n", game.Log.Lines));
        // One log line without the "info: " prefix fails the scene, so a level that loads with
        // complaints does not pass.
        Assert.DoesNotContain(game.Log.Lines, l => !l.StartsWith("info: ", StringComparison.Ordinal));
    }
}

public class FixtureSceneBehaviourTests
{
    [Fact]
    public void The_guard_on_a_route_walks_its_four_waypoints_round_the_crate()
    {
        var game = FixtureScenes.Load("enemies_route");
        var agent = game.Get<NavAgent>("guard_a");
        var names = new[] { "wp_a1", "wp_a2", "wp_a3", "wp_a4" };
        var visits = new List<string>();
        // Stops at the sixth recorded target, two past a full round, to show that the route starts
        // over; 3600 frames is the limit if the guard gets stuck.
        for (var frame = 0; frame < 60 * 60 && visits.Count < 6; frame++)
        {
            game.Step();
            // Matches by exact position, so First throws if the agent is ever sent anywhere but a
            // waypoint. The list therefore records destinations chosen, not arrivals.
            var target = names.First(n => game.Object(n).Transform.Position == agent.Destination);
            if (visits.Count == 0 || visits[^1] != target) visits.Add(target);
        }
        Assert.Equal(new[] { "wp_a1", "wp_a2", "wp_a3", "wp_a4", "wp_a1", "wp_a2" }, visits);
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    [Fact]
    public void A_shout_three_units_behind_a_thin_wall_with_a_long_way_round_goes_unheard()
    {
        var game = FixtureScenes.Load("enemies_thin_wall");
        var sight = game.Get<EnemySight>("guard_long_way");
        var player = game.Object("player").Transform.Position;
        // Checks the fixture itself: the walking distance must be long, or the silence below would
        // prove nothing.
        Assert.True(sight.CalculatePathLength(player) > 20f);

        game.Press(InputNames.Shout);
        game.Step(30);
        Assert.Equal(game.WithTag<LastPlayerSighting>(Tags.gameController).resetPosition, sight.personalLastSighting);
        Assert.Equal("patrol", game.Get<EnemyAI>("guard_long_way").Mode);
    }
}

public class DoorwayFixtureTests
{
    /// <summary>Both routes run through the 1.4 m doorway; the guards meet in it now and then and squeeze past.</summary>
    [Fact]
    public void Both_guards_keep_walking_their_routes_through_the_doorway_and_raise_no_alarm()
    {
        var game = FixtureScenes.Load("enemies_doorway");
        var crossings = new Dictionary<string, int> { ["guard_a"] = 0, ["guard_b"] = 0 };
        var side = crossings.Keys.ToDictionary(g => g, g => MathF.Sign(game.Object(g).Transform.Position.Z));
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            game.Step();
            foreach (var guard in crossings.Keys)
            {
                var z = game.Object(guard).Transform.Position.Z;
                // A crossing counts once the guard is at least half a unit beyond the wall line on
                // the other side. From z = 1, reaching -0.3 is skipped and -0.6 counts, so
                // dithering in the doorway adds nothing.
                if (MathF.Abs(z) < 0.5f || MathF.Sign(z) == side[guard]) continue;
                side[guard] = MathF.Sign(z);
                crossings[guard]++;
                // Through the doorway, not through the wall.
                Assert.InRange(game.Object(guard).Transform.Position.X, 0.5f, 3.5f);
            }
        }
        Assert.All(crossings, c => Assert.True(c.Value >= 5, $"{c.Key} went through {c.Value} times"));
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("searchFailed", StringComparison.Ordinal));
    }
}

public class TenGuardsFixtureTests
{
    [Fact]
    public void Ten_guards_patrol_without_raising_the_alarm_and_one_chases_a_moving_lead()
    {
        var game = FixtureScenes.Load("enemies_ten_guards");
        var chaser = game.Get<EnemySight>("guard_0");
        var modes = new HashSet<string>();
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            // The lead switches corner every 540 frames: frames 0-539 give x = -22, 540-1079 give
            // x = 22, then back. It is written before each step so that the guard acts on it in
            // that frame.
            chaser.personalLastSighting = frame / 540 % 2 == 0 ? new Vector3(-22f, 0f, 22f) : new Vector3(22f, 0f, 22f);
            game.Step();
            modes.Add(game.Get<EnemyAI>("guard_0").Mode);
        }
        Assert.Equal(new[] { "chase" }, modes);
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("searchFailed", StringComparison.Ordinal));
        Assert.All(Enumerable.Range(1, 9), i => Assert.Equal("patrol", game.Get<EnemyAI>($"guard_{i}").Mode));
        // The mode could read "chase" on a guard that stands still, so its position is checked
        // too.
        Assert.True(Vector3.Distance(game.Object("guard_0").Transform.Position, new Vector3(-14f, 0f, -14f)) > 5f);
    }
}
