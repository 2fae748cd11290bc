using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Levels;

namespace Lowlight.Game.Tests.Levels;

/// <summary>
/// The level report on small levels: a hall with a pillar has a second way to the lift, a corridor has none; a guard
/// facing the way in sees the shortest way walked, while the recorded route behind the crates is never seen and
/// keeps to the lift started late or with its waits changed.
/// </summary>
public class LevelReportTests
{
    // Build index 3: level 2, the first the shortest-way rule holds for.
    const string Header = "name Test\nscene 3\nnext 0\ncell 1.2\n";

    // The guard stands in the north corridor looking west, the way the player starts; the route goes round by the
    // south corridor and comes to the lift from behind the guard.
    const string Hall = """
        ##################
        ##############LL##
        ##############LL##
        #S...........g..3#
        #.##############.#
        #1..............2#
        ##################
        """;

    const string Corridor = """
        ##########
        ####LL####
        ####LL####
        #S.....1.#
        ##########
        """;

    static (LevelMeasures Measures, string Path) Measure(string map, string legend)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lowlight-levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{Guid.NewGuid():N}.level");
        // The lift's car reaches past the east wall into cells of its own.
        File.WriteAllText(path, Header + "map\n" + map + "\nend\nS player facing 90\nL lift edge south\n" + legend);
        (GameHost, ManualRealTime) Start()
        {
            var game = GameFixture.FromFileOrFailure(path);
            Assert.True(game.Scene.Name != "empty", string.Join(Environment.NewLine, game.Log.Lines));
            return (game.Host, game.RealTime);
        }
        var (host, clock) = Start();
        var route = Path.ChangeExtension(path, ".txt");
        File.WriteAllText(route, LevelRoute.Record(host, clock, GameFixture.FrameSeconds, LevelFile.Read(path)));
        return (LevelReport.Measure(path, route, Start), path);
    }

    [Fact]
    public void A_route_behind_cover_keeps_its_slack_while_the_shortest_way_is_seen_and_the_hall_has_a_second_way()
    {
        var (m, _) = Measure(Hall, "g guard facing 270\n1 routepoint sneak yes\n2 routepoint sneak yes\n3 routepoint sneak yes\n4 routepoint to L sneak yes\n");

        Assert.True(m.RouteCompletes);
        Assert.False(m.RouteSeen);
        Assert.Equal(LevelReport.Delays, m.LateAlive);
        // The guard never moves, so no start is too late.
        Assert.Equal(LevelReport.SlackCap, m.SlackSeconds);
        Assert.Equal(LevelReport.Jitters, m.JitterAlive);
        Assert.Contains(m.Walked, new[] { "seen", "dead" });
        Assert.Equal((1, 1), (m.Stretches, m.SecondWays));
        Assert.Equal((1, 0), (m.Guards, m.VariedGuards));
        Assert.Empty(LevelReport.Faults(m));
    }

    // Which of the first ten late starts complete alive ('t'), 0.1 s a step, as the report runs them; the later
    // ones complete up to a step; the slack in steps; and the last later start played (0: none).
    [Theory]
    [InlineData("tttttttttt", 12, 12, 13)]   // on past the ten while they keep completing
    [InlineData("tttttttttt", 99, 30, 30)]   // up to the cap
    [InlineData("tttttttttt", 10, 10, 11)]   // the eleventh fails
    [InlineData("tttftttttt", 99, 3, 0)]     // a failure among the ten stops it there, whatever comes later
    [InlineData("fttttttttt", 99, 0, 0)]     // 0.1 s late already fails
    public void Slack_is_the_steps_before_the_first_late_start_that_fails(string firstTen, int laterUpTo, int expected, int lastPlayed)
    {
        var played = new List<int>();
        var slack = LevelReport.Slack(firstTen[..LevelReport.Delays].Select(c => c == 't').ToList(), k =>
        {
            played.Add(k);
            return k <= laterUpTo;
        });

        Assert.Equal(expected, slack);
        Assert.Equal(lastPlayed == 0 ? [] : Enumerable.Range(LevelReport.Delays + 1, lastPlayed - LevelReport.Delays).ToList(), played);
    }

    [Fact]
    public void A_corridor_has_no_second_way_and_an_unguarded_shortest_way_is_a_fault_past_level_one()
    {
        var (m, _) = Measure(Corridor, "1 routepoint wait 120\n2 routepoint to L\n");

        Assert.Equal((1, 0), (m.Stretches, m.SecondWays));
        Assert.Equal("clear", m.Walked);
        Assert.Equal("clear", m.Sneaked);
        Assert.Contains("the shortest way walked is not caught", LevelReport.Faults(m));
        Assert.Contains("the shortest way sneaked is not caught", LevelReport.Faults(m));
        // Two seconds standing in a run of about three.
        Assert.InRange(m.StandShare, 0.4, 1.0);
        Assert.Contains(LevelReport.Faults(m), f => f.StartsWith("the route stands", StringComparison.Ordinal) && f.EndsWith("of its time", StringComparison.Ordinal));
    }
}
