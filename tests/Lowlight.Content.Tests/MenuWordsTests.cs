/*
 * Loads the shipped scenes and reads the text and layout of their objects straight from the scene,
 * with no clicks. The menu tests compare the control lines with the input labels and the locked
 * tiles with the entries they cover. The completion screen test brings text and buttons to one
 * measure, pixels from the middle of the window, to compare them.
 */
using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Menus;

namespace Lowlight.Content.Tests;

/// <summary>What the shipped menu and completion screen say and how they line up, at the window sizes the game is tried at.</summary>
public class MenuWordsTests
{
    [Fact]
    public void The_instructions_name_the_keys_bound_now_and_follow_a_rebinding()
    {
        var game = new ShippedGame();
        game.Load(1);
        game.Step();
        string Line(string name) => game.Scene.Find(name)!.GetComponent<WorldText>()!.Text;
        Assert.Equal("Space: shout to lure a guard", Line("controls_3"));

        // Changes only the label shown for Shout; the step after it gives the line a frame to
        // rewrite itself.
        game.Host.Input.SetLabel("Shout", "G");
        game.Step();

        Assert.Equal("G: shout to lure a guard", Line("controls_3"));
        // Joins all the lines, so a word may move from one line to another without failing the
        // test.
        var all = string.Join(" ", Enumerable.Range(1, 8).Select(i => Line("controls_" + i)).Concat(Enumerable.Range(1, 12).Select(i => Line("facility_" + i))));
        foreach (var word in new[] { "health", "shot", "Assist view", "charges" })
            Assert.Contains(word, all);
    }

    [Fact]
    public void A_locked_tile_stands_exactly_where_its_entry_will_and_goes_when_the_level_opens()
    {
        var folder = Directory.CreateTempSubdirectory("lowlight-locks-");
        try
        {
            // Only level 2 is marked open, so its tile must be gone while 3 to 15 keep theirs.
            var prefs = Path.Combine(folder.FullName, "preferences.json");
            File.WriteAllText(prefs, """{ "lvl2": 1 }""");
            var game = new ShippedGame(prefs);
            game.Load(1);
            game.Step();

            Assert.Null(game.Scene.Find("locked_2"));
            Assert.NotNull(game.Scene.Find("2"));
            for (var n = 3; n <= 15; n++)
            {
                var tile = game.Scene.Find("locked_" + n)!;
                // The entry of a locked level is inactive, and a plain Find would miss it.
                var entry = game.Scene.Find(n.ToString(), includeInactive: true)!;
                Assert.Equal(entry.Transform.Position, tile.Transform.Position);
                // The size is compared on the tile's pad, the part that stands in for the entry's
                // face, while the position is that of the whole tile.
                Assert.Equal(entry.Transform.LossyScale, tile.Transform.Find("pad")!.LossyScale);
                Assert.NotNull(tile.Transform.Find("lock_body"));
            }
        }
        finally { folder.Delete(recursive: true); }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_completion_screen_s_lines_clear_its_buttons_and_grow_with_the_window(int width, int height)
    {
        var game = new ShippedGame();
        game.Host.ScreenSize = new ScreenSize(width, height);
        game.Load(2);
        game.Step(2);
        var screen = game.Scene.FindWithTag("WinScreen")!;
        screen.GetComponent<CompletedScript>()!.MoveToScreen();
        game.Step();

        var best = screen.Transform.Find("best")!.Find("text")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal("New best time!", best.Text);
        // The size is 22 at a height of 720 and follows height alone: about 18.33 at 600 and 33 at
        // 1080, compared to two decimals.
        Assert.Equal(22f * height / 720f, best.FontSize, 2);
        var camera = Camera.FindMain(game.Scene)!;
        var button = screen.Transform.Find("next_button")!;
        var halfHeight = button.SceneObject.GetComponent<BoxCollider>()!.Size.Y / 2f;
        // The button stands in the world and the text in pixels, so the button's top edge is
        // projected and counted from the middle of the window: 0.4 at 720 high is -72.
        var buttonTop = (camera.WorldToViewportPoint(button.TransformPoint(new Vector3(0f, halfHeight, 0f))).Y - 0.5f) * height;
        // Half the font size below the line's middle is taken as its foot.
        var textBottom = best.Transform.LocalPosition.Y - best.FontSize / 2f;
        // The gap scales with the text: at least 16.5 px at a height of 720.
        Assert.True(textBottom - buttonTop >= best.FontSize * 0.75f, $"the best-time line's foot is {textBottom - buttonTop:0.#} px above the buttons");
        Assert.Empty(game.Errors);
    }
}
