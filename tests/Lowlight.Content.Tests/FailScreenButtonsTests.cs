using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;

namespace Lowlight.Content.Tests;

/// <summary>
/// The shipped level's fail screen, a second after the death: TRY AGAIN and WATCH REPLAY take the focus keys, the
/// mouse and Space as the other screens' buttons do, and any other press still restarts.
/// </summary>
public class FailScreenButtonsTests
{
    static ShippedGame DeadInLevel1()
    {
        var game = new ShippedGame();
        game.Load(2);
        game.Step(30);
        game.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        game.Step(70);
        Assert.True(game.Host.View.CanRetry);
        game.Step();
        return game;
    }

    static void Press(ShippedGame game, params string[] buttons)
    {
        foreach (var button in buttons) game.Host.Input.Tap(button);
        game.Step();
    }

    static string? Focused(ShippedGame game)
    {
        var screens = new List<MenuFocus>();
        game.Scene.FindComponents(screens);
        return screens.SingleOrDefault(s => s.HasKeys)?.Focused?.Name;
    }

    // Space is the player's Shout and the screens' Submit at once.
    static readonly string[] Space = [InputNames.Shout, InputNames.Submit];

    // Enter is the screens' Submit, and as a key the game has no name for, the fail screen's Retry.
    static readonly string[] Enter = [InputNames.Submit, InputNames.Retry];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_reaches_watch_replay_and_space_or_enter_asks_for_the_replay_without_restarting(bool enter)
    {
        var game = DeadInLevel1();
        Assert.Equal("try_again_button", Focused(game));

        Press(game, InputNames.MenuNext);
        Assert.Equal("watch_replay_button", Focused(game));
        Press(game, enter ? Enter : Space);

        Assert.Contains(WatchReplayButton.RequestEvent, game.Events);
        Assert.DoesNotContain("failSkipped", game.Events);
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.True(game.Host.View.Dead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Try_again_by_space_or_any_other_press_restarts_the_level(bool otherKey)
    {
        var game = DeadInLevel1();
        var before = game.Scene;

        Press(game, otherKey ? [InputNames.Use] : Space);
        game.Step();

        Assert.Contains("failSkipped", game.Events);
        Assert.NotSame(before, game.Scene);
        Assert.DoesNotContain(WatchReplayButton.RequestEvent, game.Events);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_click_on_watch_replay_asks_for_the_replay_and_does_not_restart(int width, int height)
    {
        var game = DeadInLevel1();
        game.Host.ScreenSize = new ScreenSize(width, height);
        game.Step();
        var buttons = new List<WatchReplayButton>();
        game.Scene.FindComponents(buttons);
        var button = buttons.Single(b => b.Transform.Parent?.SceneObject.GetComponent<FailPanel>() != null).SceneObject;
        var view = Camera.FindMain(game.Scene)!.WorldToViewportPoint(button.Transform.Position);
        Assert.True(view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"WATCH REPLAY is off screen ({view})");

        game.Host.Input.PressAt(new Vector2(view.X * width, (1f - view.Y) * height));
        game.Step();

        Assert.Contains(WatchReplayButton.RequestEvent, game.Events);
        Assert.DoesNotContain("failSkipped", game.Events);
    }

    /// <summary>
    /// Esc on the fail screen brings up the pause panel (its MENU and QUIT are the way off the screen): the fail
    /// screen's buttons make way for it, its keys are the panel's (Enter on RESUME resumes, and restarts nothing), and
    /// after the resume the fail screen is back as it was.
    /// </summary>
    [Fact]
    public void The_pause_panel_over_the_fail_screen_has_the_view_and_the_keys_to_itself()
    {
        var game = DeadInLevel1();
        var before = game.Scene;
        var failPanel = FindOne<FailPanel>(game).Transform;
        var pausePanel = FindOne<PauseScreenScript>(game).Transform;
        var shownAt = failPanel.Position;

        Press(game, InputNames.Pause);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Equal(ScreenPanel.ParkingPosition, failPanel.Position);
        Assert.False(game.Host.View.CanRetry, "a press would restart the level under the pause panel");
        Assert.Equal("resume_button", Focused(game));
        game.Step(600);
        Assert.Same(before, game.Scene);

        Press(game, Enter);
        game.Step();

        Assert.Same(before, game.Scene);
        Assert.DoesNotContain("failSkipped", game.Events);
        Assert.Equal(ScreenPanel.ParkingPosition, pausePanel.Position);
        Assert.True(Vector3.Distance(shownAt, failPanel.Position) < 0.01f, $"the fail screen's buttons are at {failPanel.Position}, not back at {shownAt}");
        Assert.True(game.Host.View.CanRetry);
        Assert.Equal("try_again_button", Focused(game));
        Assert.Empty(game.Errors);
    }

    static T FindOne<T>(ShippedGame game) where T : class
    {
        var found = new List<T>();
        game.Scene.FindComponents(found);
        return Assert.Single(found);
    }
}
