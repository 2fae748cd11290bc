using Lowlight.Engine;

namespace Lowlight.Game.Tests.Levels;

/// <summary>
/// The shipped routes of levels 9 to 15, replayed as the headless runner plays them: each must carry a living player
/// to the completion screen and unlock the next level. A level edit that puts a guard, a camera or a fence in the
/// route's way fails here until the route is recorded again.
/// </summary>
[Collection(AdvertisingCollection.Name)]
public class LateRouteTests
{
    /// <summary>Frames allowed after the script's last command for the lift to carry the player up.</summary>
    const int RideFrames = 10 * 60;

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void The_route_carries_a_living_player_to_the_completion_screen_and_unlocks_the_next_level(int level)
    {
        var name = $"level{level:00}";
        var game = GameFixture.FromFileOrFailure(Path.Combine(GameFixture.ContentRoot, "levels", name + ".level"));
        Assert.True(game.Scene.Name == name, string.Join(Environment.NewLine, game.Log.Lines));
        var script = InputScript.Load(Path.Combine(GameFixture.ContentRoot, "routes", name + ".txt"));
        var driver = new InputScriptDriver(script);
        var nextKey = $"lvl{level + 1}";

        var lastFrame = script.Commands.Max(c => c.Frame) + RideFrames;
        for (var frame = 1; frame <= lastFrame && !game.Events.Contains($"levelCompleted {nextKey}"); frame++)
        {
            driver.Feed(frame, game.Input);
            game.Step();
        }

        Assert.Contains($"levelCompleted {nextKey}", game.Events);
        Assert.Equal(1, game.Host.Preferences.GetInt(nextKey));
        Assert.True(game.WithTag<PlayerHealth>(Tags.player).health > 0f, $"{name}: the player died on the way");
    }
}
