/*
 * Clicks through the menu scene one button per frame and checks that the trace line's menuScreen
 * follows the camera.
 */
using System.Text.Json;

namespace Lowlight.Game.Tests.Menu;

public class MenusTraceTests
{
    static string MenuScreenOf(GameFixture game) => game.TraceLine().GetProperty("menuScreen").GetString()!;

    [Theory]
    [InlineData("", "title")]
    [InlineData("start", "levelSelect")]
    [InlineData("start more_levels", "levelSelect2")]
    [InlineData("how_to", "instructions")]
    [InlineData("how_to back_from_instructions", "title")]
    public void The_trace_names_the_screen_the_menu_camera_stands_at(string presses, string screen)
    {
        var game = GameFixture.FromFile("fixtures/menu.json");
        game.Step();
        foreach (var button in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The click pixel comes from the camera's current view, so the previous press must be
            // stepped first.
            game.ClickOn(button);
            game.Step();
            // Single also shows that the previous press's event is gone.
            Assert.Equal("buttonPressed " + button, Assert.Single(game.Host.Events.Items));
        }

        Assert.Equal(screen, MenuScreenOf(game));
    }
}
