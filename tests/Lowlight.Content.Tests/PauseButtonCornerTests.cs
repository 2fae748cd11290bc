/*
 * Checks that the pause button and its label keep to one relative spot of the view whatever the
 * window's size. Level starts the shipped game at a given size and hands back the parts, and
 * InCorner measures them against Corner. One test resizes the window and steps the game; the other
 * draws once at a foreign size inside an OtherSizeDrawing scope and expects the old layout back
 * afterwards.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Menus;

namespace Lowlight.Content.Tests;

/// <summary>Level 1's pause button and its "II" in the top-right corner of views of every shape and size.</summary>
public class PauseButtonCornerTests
{
    /// <summary>
    /// Fractions of the view, where 0.5, 0.5 is the centre; the comparison in InCorner allows 0.002
    /// either way.
    /// </summary>
    static readonly Vector2 Corner = new(0.95f, 0.922f);

    static (ShippedGame Game, PauseButtonScript Button, WorldLabel Label, Camera Camera) Level(int width, int height)
    {
        var game = new ShippedGame();
        game.Host.ScreenSize = new ScreenSize(width, height);
        // Build index 2 is level 1, as scenes 0 and 1 are the start-up scene and the menu.
        game.Load(2);
        game.Step(30);
        var button = FindOne<PauseButtonScript>(game);
        var label = button.GetComponentInChildren<WorldLabel>()!;
        return (game, button, label, Camera.FindMain(game.Scene)!);
    }

    static T FindOne<T>(ShippedGame game) where T : class
    {
        var found = new List<T>();
        game.Scene.FindComponents(found);
        // Fails on none as well as on several, so a second pause button in the scene would break
        // these tests.
        return Assert.Single(found);
    }

    static void InCorner(ShippedGame game, PauseButtonScript button, WorldLabel label, Camera camera)
    {
        var view = camera.WorldToViewportPoint(button.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(view.X, view.Y), Corner) < 0.002f, $"the button stands at {view} of the view");
        // The label's place is in pixels from the centre of the window.
        var screen = game.Host.ScreenSize;
        // At 1280 by 720 the corner comes to about (576, 304) pixels from the centre, before the
        // label's own offset.
        var pixels = new Vector2((view.X - 0.5f) * screen.Width, (view.Y - 0.5f) * screen.Height);
        var at = label.Transform.LocalPosition;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), pixels + label.pixelOffset) < 1f, $"the label stands at {at}, the button at {pixels}");
        Assert.True(label.GetComponent<UiText>()!.Enabled, "the label is hidden");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void A_window_that_changes_shape_moves_the_button_and_its_label_to_the_new_corner(int width, int height)
    {
        var (game, button, label, camera) = Level(1280, 720);
        InCorner(game, button, label, camera);

        game.Host.ScreenSize = new ScreenSize(width, height);
        // The layout has this single frame to follow the new size.
        game.Step();

        InCorner(game, button, label, camera);
        // The "II" grows and shrinks with the window, as the button under it does.
        Assert.Equal(24f * height / 720f, label.GetComponent<UiText>()!.FontSize, 3);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void A_view_drawn_at_another_size_has_them_in_its_corner_and_puts_them_back_exactly(int width, int height)
    {
        var (game, button, label, camera) = Level(1280, 720);
        var before = (button.Transform.Position, label.Transform.LocalPosition, label.GetComponent<UiText>()!.FontSize);

        game.Host.ScreenSize = new ScreenSize(width, height);
        // No frame is stepped here, so Begin itself has to move both; the scope ends before the
        // window's size is set back.
        using (OtherSizeDrawing.Begin(game.Scene)) InCorner(game, button, label, camera);
        game.Host.ScreenSize = new ScreenSize(1280, 720);

        // Compared without a tolerance: a restore that is off by rounding fails.
        Assert.Equal(before, (button.Transform.Position, label.Transform.LocalPosition, label.GetComponent<UiText>()!.FontSize));
        // Played on at the size it is played at, nothing moves for the drawing in between.
        game.Step();
        InCorner(game, button, label, camera);
    }
}
