using Lowlight.Engine.Input;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Levels;

/// <summary>
/// Every level's recorded route (content/routes/levelNN.txt), fed frame by frame as the headless runner feeds it,
/// gets the player from the level's start into the lift alive: the completion screen comes up and the next level is
/// unlocked. A change to a level or to the game's rules that breaks the way through fails here.
/// </summary>
public class RouteTests
{
    /// <summary>Longer than any route plus its lift ride.</summary>
    const int MaximumFrames = 9000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void A_levels_route_reaches_the_lift_with_the_player_alive_and_unlocks_the_next_level(int level)
    {
        var name = $"level{level:00}";
        var game = GameFixture.FromFileOrFailure(Path.Combine(GameFixture.ContentRoot, "levels", name + ".level"));
        Assert.True(game.Scene.Name == name, string.Join(Environment.NewLine, game.Log.Lines));
        var driver = new InputScriptDriver(InputScript.Load(Path.Combine(GameFixture.ContentRoot, "routes", name + ".txt")));

        var frame = 0;
        while (!game.Events.Any(e => e.StartsWith("levelCompleted", StringComparison.Ordinal)) && frame < MaximumFrames)
        {
            driver.Feed(++frame, game.Input);
            game.Step();
        }

        // Level N stands at build index N + 1; its completion unlocks level N + 1, at index N + 2.
        Assert.Contains($"levelCompleted lvl{level + 1}", game.Events);
        Assert.Equal(1, game.Host.Preferences.GetInt($"lvl{level + 1}"));
        Assert.DoesNotContain("playerDied", game.Events);
        Assert.True(game.WithTag<PlayerHealth>(Tags.player).health > 0f, $"the player of {name} ended with no health");
    }
}
