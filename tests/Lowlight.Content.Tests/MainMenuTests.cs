/*
 * Walks the main menu with pointer presses aimed at where each button is drawn. Click projects a
 * button through the main camera, checks that it is in view, presses at that pixel and steps one
 * frame; the tests then read the camera's position or the scene's index to see where it led. A
 * button can be clicked only while the camera stands before its board, so each test first clicks
 * its way there from the title.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;

namespace Lowlight.Content.Tests;

/// <summary>
/// The shipped main menu played by clicks on the buttons' places on screen, at the window sizes the game is tried
/// at: every button can be reached where it is drawn, and takes the camera to its screen.
/// </summary>
public class MainMenuTests
{
    /// <summary>
    /// Camera places, compared exactly one frame after a click, so the camera has to jump to a
    /// board and not glide. The boards lie side by side along X, with the instructions left of the
    /// title and the levels to its right.
    /// </summary>
    static readonly Vector3 Title = new(0f, 6f, -14f);
    static readonly Vector3 FirstLevels = new(24f, 6f, -14f);
    static readonly Vector3 SecondLevels = new(49f, 6f, -14f);
    static readonly Vector3 Instructions = new(-24f, 6f, -14f);

    static ShippedGame Menu(int width, int height)
    {
        var game = new ShippedGame();
        game.Host.ScreenSize = new ScreenSize(width, height);
        game.Load(1);
        game.Step();
        return game;
    }

    static Vector3 CameraPosition(ShippedGame game) => game.Scene.FindWithTag(Tags.menuCamera)!.Transform.Position;

    static void Click(ShippedGame game, string name)
    {
        // Find passes over inactive objects, so a hidden button throws here with its name.
        var obj = game.Scene.Find(name) ?? throw new InvalidOperationException($"no active '{name}' in the menu");
        var view = Camera.FindMain(game.Scene)!.WorldToViewportPoint(obj.Transform.Position);
        // A centre outside the view would put the press off the window, where the failure would be
        // harder to understand.
        Assert.True(view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"'{name}' is not on screen ({view})");
        var screen = game.Host.ScreenSize;
        // Viewport Y counts from the bottom and pixels from the top, so Y is flipped: 0.25 in a
        // 720-high window is pixel 540.
        game.Host.Input.PressAt(new Vector2(view.X * screen.Width, (1f - view.Y) * screen.Height));
        game.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Clicks_walk_the_menu_through_its_four_screens_and_back(int width, int height)
    {
        var game = Menu(width, height);
        Assert.Equal(Title, CameraPosition(game));

        // The order matters: each button stands on the screen that the click before it opened, and
        // the last one leads back to the title.
        var walk = new (string Button, Vector3 Camera)[]
        {
            ("start", FirstLevels), ("more_levels", SecondLevels), ("back_to_first", FirstLevels),
            ("back_to_title", Title), ("how_to", Instructions), ("back_from_instructions", Title),
        };
        foreach (var (button, camera) in walk)
        {
            Click(game, button);
            Assert.True(camera == CameraPosition(game), $"after '{button}' the camera stands at {CameraPosition(game)}, not {camera}");
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_tip_s_button_hides_the_tip_and_leaves_the_instructions()
    {
        var game = Menu(1280, 720);
        Click(game, "how_to");

        // Looked up beneath the tip itself, so the press goes to the tip's own button and not to
        // another object of that name.
        var dismiss = game.Scene.Find("tip")!.FindChild("dismiss")!;
        var view = Camera.FindMain(game.Scene)!.WorldToViewportPoint(dismiss.Transform.Position);
        game.Host.Input.PressAt(new Vector2(view.X * 1280f, (1f - view.Y) * 720f));
        game.Step();

        Assert.Null(game.Scene.Find("tip"));
        Assert.NotNull(game.Scene.Find("facility_1"));
        Assert.Equal(Instructions, CameraPosition(game));
    }

    /// <summary>
    /// Null leaves the flag unset and 0 stores it as not open; both must count as a newcomer.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_tip_for_newcomers_shows_only_until_level_1_is_finished(int? levelTwoOpen, bool shown)
    {
        var game = new ShippedGame();
        game.Host.ScreenSize = new ScreenSize(1280, 720);
        // Set before the scene loads, so the menu starts up with the flag already in place.
        if (levelTwoOpen is int flag) game.Host.Preferences.SetInt("lvl2", flag);
        game.Load(1);
        game.Step();
        Click(game, "how_to");

        Assert.Equal(shown, game.Scene.Find("tip") != null);
        Assert.NotNull(game.Scene.Find("facility_1"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_click_on_level_1_s_entry_loads_level_1()
    {
        var game = Menu(1280, 720);
        Click(game, "start");

        Click(game, "1");

        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Click has already made sure the pad is in view, so staying in scene 1 with the camera
    /// unmoved means the press was ignored, not missed.
    /// </summary>
    [Fact]
    public void An_entry_that_is_not_open_takes_no_click_on_its_locked_pad()
    {
        var game = Menu(1280, 720);
        Click(game, "start");

        Click(game, "locked_2");

        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Equal(FirstLevels, CameraPosition(game));
    }
}
