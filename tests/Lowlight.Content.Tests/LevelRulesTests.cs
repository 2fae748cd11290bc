using System.Collections.Concurrent;
using Lowlight.Engine.Platform;
using Lowlight.Game.Levels;

namespace Lowlight.Content.Tests;

/// <summary>
/// The level report's rules for every level of the build list, played with the game's own error policy: the route
/// completes unseen, started up to a second late (all ten) and with its waits changed (five of six at least), never
/// stands more than 8 s at a time or 40 % of its time, and from level 2 on the shortest way to the lift, walked
/// or sneaked with no regard to the guards, is caught; and level 12 is no harder than level 13 by the slack of its
/// route.
/// </summary>
/// <remarks>
/// Each level plays its route about twenty times over, so the levels are split over a few classes that run side by
/// side (the test runner runs one class's cases one after another).
/// </remarks>
public abstract class LevelRulesTests
{
    protected static TheoryData<int> LevelsFrom(int first, int last)
    {
        var levels = new TheoryData<int>();
        foreach (var level in Enumerable.Range(first, last - first + 1)) levels.Add(level);
        return levels;
    }

    // Each level is measured once, whichever of its tests asks first.
    static readonly ConcurrentDictionary<int, Lazy<LevelMeasures>> measured = new();

    protected static LevelMeasures Measured(int level) =>
        measured.GetOrAdd(level, l => new Lazy<LevelMeasures>(() => Measure(l))).Value;

    protected static void KeepsTheRules(int level)
    {
        var measures = Measured(level);
        Assert.True(LevelReport.Faults(measures).Count == 0, measures.Name + ": " + string.Join("; ", LevelReport.Faults(measures)) + Environment.NewLine + LevelReport.Table([measures]));
    }

    static LevelMeasures Measure(int level)
    {
        var name = $"level{level:00}";
        var path = Path.Combine(ShippedGame.ContentRoot, "levels", name + ".level");
        (GameHost, ManualRealTime) Start()
        {
            var game = new ShippedGame();
            game.Host.Scenes.LoadFileNow(path);
            Assert.True(game.Scene.Name == name, string.Join(Environment.NewLine, game.Log.Lines));
            return (game.Host, game.RealTime);
        }

        return LevelReport.Measure(path, Path.Combine(ShippedGame.ContentRoot, "routes", name + ".txt"), Start);
    }
}

public sealed class LevelRulesOneToFour : LevelRulesTests
{
    public static TheoryData<int> Levels => LevelsFrom(1, 4);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level) => KeepsTheRules(level);
}

public sealed class LevelRulesFiveToEight : LevelRulesTests
{
    public static TheoryData<int> Levels => LevelsFrom(5, 8);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level) => KeepsTheRules(level);
}

public sealed class LevelRulesNineToEleven : LevelRulesTests
{
    public static TheoryData<int> Levels => LevelsFrom(9, 11);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level) => KeepsTheRules(level);
}

public sealed class LevelRulesTwelveToThirteen : LevelRulesTests
{
    public static TheoryData<int> Levels => LevelsFrom(12, 13);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level) => KeepsTheRules(level);

    [Fact]
    public void Level_12_is_no_harder_than_level_13_by_the_slack_of_its_route()
    {
        var (twelve, thirteen) = (Measured(12), Measured(13));
        Assert.True(twelve.SlackSeconds >= thirteen.SlackSeconds, LevelReport.Table([twelve, thirteen]));
    }
}

public sealed class LevelRulesFourteenToFifteen : LevelRulesTests
{
    public static TheoryData<int> Levels => LevelsFrom(14, 15);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level) => KeepsTheRules(level);
}
