using System.Numerics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Progression;

/// <summary>Two details of a level's end that nothing else would notice going wrong.</summary>
public sealed class LevelEndDetailTests
{
    static SceneObject Player(GameFixture game) => game.Scene.FindWithTag(Tags.player)!;

    [Fact]
    public void A_move_held_through_the_ride_moves_the_player_nowhere_in_the_car()
    {
        var game = new GameFixture(new EndLevelScene().Build);
        game.Step();
        Player(game).Transform.Position = EndLevelScene.InCar;
        game.AdvanceSeconds(3.1);
        var car = game.Object("lift/lift_car").Transform;
        Assert.Same(car, Player(game).Transform.Parent);
        var inCar = Player(game).Transform.LocalPosition;

        game.Hold(InputNames.Vertical, 1f);
        game.Hold(InputNames.Horizontal, 1f);
        game.AdvanceSeconds(2);

        Assert.Same(car, Player(game).Transform.Parent);
        Assert.Equal(inCar, Player(game).Transform.LocalPosition, new VectorComparer(1e-3f));
    }

    // The level's text is appended as it stands: a stray space makes a key that opens no level, not the next one.
    [Theory]
    [InlineData("3", "lvl3")]
    [InlineData(" 3", "lvl 3")]
    [InlineData("3 ", "lvl3 ")]
    public void The_completion_key_is_lvl_and_the_level_text_unchanged(string levelText, string key)
    {
        var game = new GameFixture(new EndLevelScene { Lift = false }.Build);
        var screen = game.WithTag<CompletedScript>("WinScreen");
        screen.levelToUnlock = levelText;

        screen.MoveToScreen();

        Assert.Equal(1, game.Host.Preferences.GetInt(key));
        if (key != "lvl3") Assert.Equal(0, game.Host.Preferences.GetInt("lvl3"));
        Assert.Contains("levelCompleted " + key, game.Events.Concat(game.Host.Events.Items));
    }
}
