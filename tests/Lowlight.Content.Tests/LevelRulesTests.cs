using Lowlight.Engine.Platform;
using Lowlight.Game.Levels;

namespace Lowlight.Content.Tests;

/// <summary>
/// The level report's rules for every level of the build list, played with the game's own error policy: the route
/// completes unseen, started up to a second late (all ten) and with its waits changed (five of six at least), never
/// stands more than 8 s at a time or 40 % of its time, and from level 2 on the shortest way to the lift, walked
/// or sneaked with no regard to the guards, is caught.
/// </summary>
public sealed class LevelRulesTests
{
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        foreach (var level in Enumerable.Range(1, 15)) levels.Add(level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_the_rules_of_the_level_report(int level)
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

        var measures = LevelReport.Measure(path, Path.Combine(ShippedGame.ContentRoot, "routes", name + ".txt"), Start);

        Assert.True(LevelReport.Faults(measures).Count == 0, name + ": " + string.Join("; ", LevelReport.Faults(measures)) + Environment.NewLine + LevelReport.Table([measures]));
    }
}
