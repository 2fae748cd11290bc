/*
 * Plays the game headless, one frame at a time, and checks which button has the focus, which
 * screen is up and whether the level is frozen. Menu starts a game on the menu scene, and Press
 * taps named inputs and steps the single frame that consumes them. The results are read back
 * through FocusedName, MenuScreenOf, the clock's time scale and the event list. Tests about a
 * level load scene 2 on top of the menu and let it run some frames before they press anything.
 * Each case builds its own game, so no state passes between them.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Content.Tests;

/// <summary>
/// The shipped game worked by the screens' named inputs alone, as the keyboard and pad feed them: no click, no
/// pointer. Esc feeds both Pause and Cancel, as the desktop binds it.
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The window size is set before the scene loads, and one frame is stepped so that a screen has
    /// taken the keys before the caller asks for the focus. Scene 1 is the menu; a null prefs
    /// leaves the game without a preferences file named by the test.
    /// </summary>
    static ShippedGame Menu(int width = 1280, int height = 720, string? prefs = null)
    {
        var game = new ShippedGame(prefs);
        game.Host.ScreenSize = new ScreenSize(width, height);
        game.Load(1);
        game.Step();
        return game;
    }

    /// <summary>
    /// Buttons given in one call go down in the same frame; two calls are two frames. That
    /// difference matters wherever one key feeds two inputs.
    /// </summary>
    static void Press(ShippedGame game, params string[] buttons)
    {
        foreach (var button in buttons) game.Host.Input.Tap(button);
        game.Step();
    }

    static void Esc(ShippedGame game) => Press(game, InputNames.Pause, InputNames.Cancel);

    /// <summary>
    /// SingleOrDefault throws when two screens take the keys at once, so each call also checks that
    /// at most one does. Null means that no screen has the keys, or that the one that has them
    /// focuses nothing.
    /// </summary>
    static string? FocusedName(ShippedGame game)
    {
        var screens = new List<MenuFocus>();
        game.Scene.FindComponents(screens);
        return screens.SingleOrDefault(s => s.HasKeys)?.Focused?.Name;
    }

    /// <summary>
    /// Works in the menu scene only, since it dereferences the tagged menu camera without a check.
    /// </summary>
    static MenuScreen MenuScreenOf(ShippedGame game) => game.Scene.FindWithTag(Tags.menuCamera)!.GetComponent<MenuCameraMovement>()!.Screen;

    /// <summary>A returning player's level board comes up with the newest level open on it in focus.</summary>
    [Theory]
    [InlineData(1, "1", "1")]
    [InlineData(3, "3", "3")]
    [InlineData(8, "8", "8")]
    [InlineData(11, "8", "11")]
    public void The_level_boards_come_up_on_the_newest_level_open(int open, string onFirstBoard, string onSecondBoard)
    {
        var folder = Directory.CreateTempSubdirectory("lowlight-open-levels-").FullName;
        try
        {
            var prefs = Path.Combine(folder, "preferences.json");
            // Writes one flag for each open level after the first: open = 3 gives lvl2 and lvl3,
            // and open = 1 gives an empty range and so an empty object. Level 1 is open without a
            // flag.
            File.WriteAllText(prefs, "{" + string.Join(",", Enumerable.Range(2, open - 1).Select(n => $"\"lvl{n}\": 1")) + "}");
            var game = Menu(prefs: prefs);

            Press(game, InputNames.Submit);
            Assert.Equal(onFirstBoard, FocusedName(game));
            // The first board ends at level 8, so with 11 open it focuses 8 and only the second
            // board can show 11. With 8 or fewer open there is nothing newer to find there.
            if (open >= 9)
            {
                game.Scene.FindWithTag(Tags.menuCamera)!.GetComponent<MenuCameraMovement>()!.MoveToSecondLevelScreen();
                game.Step(2);
                Assert.Equal(onSecondBoard, FocusedName(game));
            }
            Assert.Empty(game.Errors);
            // Released before the finally block deletes the folder that holds its file.
            game.Host.Preferences.Dispose();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// One long session, where each step starts from the focus and the screen the step before left
    /// behind, so the order of the presses can't be changed.
    /// </summary>
    [Fact]
    public void Keys_alone_take_the_player_from_the_title_into_level_1_through_pause_resume_settings_and_quit()
    {
        var game = Menu();
        Assert.Equal("start", FocusedName(game));

        Press(game, InputNames.Submit);
        Assert.Equal(MenuScreen.FirstLevelSelect, MenuScreenOf(game));
        Assert.Equal("1", FocusedName(game));
        Esc(game);
        Assert.Equal(MenuScreen.Title, MenuScreenOf(game));
        Assert.Equal("start", FocusedName(game));
        // The first Submit presses start and brings up the level board; the second presses entry
        // 1, which loads build index 2, the first level.
        Press(game, InputNames.Submit);
        Press(game, InputNames.Submit);
        Assert.Equal(2, game.Scene.BuildIndex);

        game.Step(60);
        Press(game, InputNames.Pause);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Equal("resume_button", FocusedName(game));
        Esc(game);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        // A further frame shows that the Esc which resumed does not pause again just after,
        // through its other input.
        game.Step();
        Assert.Equal(1f, game.Host.Clock.TimeScale);

        Press(game, InputNames.Pause);
        Press(game, InputNames.MenuLeft);
        Assert.Equal("restart_button", FocusedName(game));
        // Right undoes the move to restart_button, so that Down sets out from the resume button's
        // column and reaches settings_button.
        Press(game, InputNames.MenuRight);
        Press(game, InputNames.MenuDown);
        Assert.Equal("settings_button", FocusedName(game));
        Press(game, InputNames.Submit);
        // Pressing settings only raises a request event for the host to answer; the level stays
        // frozen and the pause panel keeps the keys, as the next Down shows.
        Assert.Contains(SettingsButton.RequestEvent, game.Host.Events.Items);
        Assert.Equal(0f, game.Host.Clock.TimeScale);

        Press(game, InputNames.MenuDown);
        Assert.Equal("quit_button", FocusedName(game));
        Press(game, InputNames.Submit);
        Assert.True(game.Host.QuitRequested);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Esc delivers Pause and Cancel in one frame: Pause opens the panel, and Cancel would close it
    /// if the panel listened at once. Five more frames and exactly one "paused" event rule out a
    /// flicker between the two states.
    /// </summary>
    [Fact]
    public void The_esc_that_pauses_does_not_also_resume_and_the_level_is_frozen_under_the_panel()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);

        Esc(game);
        game.Step(5);

        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Single(game.Events, "paused");
        Assert.DoesNotContain("resumed", game.Events);
    }

    [Fact]
    public void Space_on_resume_resumes_without_a_shout()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);
        Press(game, InputNames.Pause);

        // Space is both the screens' Submit and the player's Shout.
        Press(game, InputNames.Submit, InputNames.Shout);
        // Time runs again from the resume on, so a shout held over from the same key press would
        // come out in this frame.
        game.Step();

        Assert.Equal(1f, game.Host.Clock.TimeScale);
        Assert.DoesNotContain("shout", game.Events);
    }

    [Fact]
    public void Esc_on_the_completion_screen_does_not_pause_over_it()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);
        // Brings the completion screen up directly, without playing the level to its end.
        game.Scene.FindWithTag("WinScreen")!.GetComponent<CompletedScript>()!.MoveToScreen();
        game.Step();

        Esc(game);
        // Cancel alone follows the full Esc, so that both forms of the key are tried; neither may
        // pause, restart the clock or move the focus off next_button.
        Press(game, InputNames.Cancel);
        game.Step();

        Assert.DoesNotContain("paused", game.Events);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.Equal("next_button", FocusedName(game));
    }

    [Fact]
    public void The_focus_never_lands_on_a_locked_level_and_tab_goes_round_every_open_button()
    {
        var game = Menu();
        Press(game, InputNames.Submit);

        var seen = new List<string?>();
        // Three open buttons and four readings: the fourth must be the first again, which proves
        // the round closes. The locked entries between them never turn up.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(FocusedName(game));
            Press(game, InputNames.MenuNext);
        }

        Assert.Equal(["1", "back_to_title", "more_levels", "1"], seen);
        // Where each arrow leads is left open here; only landing outside the three open buttons
        // fails.
        foreach (var move in new[] { InputNames.MenuRight, InputNames.MenuDown, InputNames.MenuLeft, InputNames.MenuUp })
        {
            Press(game, move);
            Assert.Contains(FocusedName(game), new[] { "1", "back_to_title", "more_levels" });
        }
    }

    /// <summary>
    /// A 4:3 and a 16:9 window, since neighbours found from the boards' layout must not change with
    /// the window's shape.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Arrows_walk_every_menu_board_and_esc_comes_back_to_the_title(int width, int height)
    {
        var game = Menu(width, height);
        Press(game, InputNames.MenuDown);
        Assert.Equal("how_to", FocusedName(game));
        Press(game, InputNames.Submit);
        Assert.Equal(MenuScreen.Instructions, MenuScreenOf(game));
        Esc(game);
        Assert.Equal(MenuScreen.Title, MenuScreenOf(game));
        Assert.Equal("how_to", FocusedName(game));

        // Up from the top goes round to the bottom of the list.
        Press(game, InputNames.MenuUp);
        Press(game, InputNames.MenuUp);
        Assert.Equal("quit", FocusedName(game));
        Press(game, InputNames.MenuDown);
        Assert.Equal("start", FocusedName(game));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A button takes part by being a child of the panel with a collider and a component that
    /// answers OnPress; no list of buttons has to be edited.
    /// </summary>
    [Fact]
    public void A_button_added_to_the_pause_panel_is_reached_by_the_keys_and_pressed()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);
        var panel = game.Scene.FindWithTag("PauseScreen")!;
        var extra = game.Scene.CreateObject("extra_button", panel);
        // Placed low on the panel so that repeated Down presses must arrive at it.
        extra.Transform.LocalPosition = new Vector3(0f, -0.32f, -0.02f);
        extra.AddComponent<Lowlight.Engine.Physics.BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.02f);
        var counter = extra.AddComponent<PressCounter>();

        Press(game, InputNames.Pause);
        // Down from RESUME, however many buttons stand between: the new one is the lowest.
        for (var i = 0; i < 8 && FocusedName(game) != "extra_button"; i++) Press(game, InputNames.MenuDown);
        Assert.Equal("extra_button", FocusedName(game));
        Press(game, InputNames.Submit);

        Assert.Equal(1, counter.Presses);
    }

    [Theory]
    [InlineData(1, "start")]     // the menu camera looks straight at its boards
    [InlineData(8, "dismiss")]   // the gun prompt, a thin slab seen from the level camera's slant
    public void The_focus_outline_sits_round_the_focused_button_s_face_on_screen(int scene, string button)
    {
        var game = new ShippedGame();
        game.Host.ScreenSize = new ScreenSize(1280, 720);
        game.Load(scene);
        game.Step(2);
        var screens = new List<MenuFocus>();
        game.Scene.FindComponents(screens);
        // Single demands exactly one screen with the keys, where FocusedName would let none pass
        // as null.
        var focus = screens.Single(s => s.HasKeys);
        Assert.Equal(button, focus.Focused!.Name);

        // The outline comes in viewport fractions, 0 to 1 across the view, the same measure as the
        // projected centre below. In a 1280 by 720 window a ratio of 1.5 in fractions is about 2.7
        // in pixels.
        var (min, max) = focus.FocusedOutline()!.Value;

        var centre = Camera.FindMain(game.Scene)!.WorldToViewportPoint(focus.Focused.Transform.Position);
        Assert.InRange(centre.X, min.X, max.X);
        Assert.InRange(centre.Y, min.Y, max.Y);
        // Both are wide buttons: the outline is wider than tall, and well inside the view.
        Assert.True(max.X - min.X > 1.5f * (max.Y - min.Y));
        Assert.True(min.X > 0f && max.X < 1f && min.Y > 0f && max.Y < 1f);
    }

    /// <summary>
    /// The card may be closed only after one second, which the 60 frames below let pass. Until then
    /// Submit neither closes it nor reaches the start button beneath, so the title stays.
    /// </summary>
    [Fact]
    public void Over_an_advertisement_the_keys_close_it_once_it_may_be_closed_and_press_nothing_beneath()
    {
        var game = Menu();
        var closed = 0;
        var card = Lowlight.Engine.Ads.AdCard.Show(game.Scene, "Advert", 1f, skippable: false, _ => closed++);
        game.Step();

        Press(game, InputNames.Submit);
        Assert.False(card.IsClosed);
        Assert.Equal(MenuScreen.Title, MenuScreenOf(game));

        game.Step(60);
        Press(game, InputNames.Cancel);
        Assert.True(card.IsClosed);
        // The callback has run once, not once for each press made over the card.
        Assert.Equal(1, closed);
        Assert.Equal(MenuScreen.Title, MenuScreenOf(game));

        game.Step();
        Press(game, InputNames.Submit);
        Assert.Equal(MenuScreen.FirstLevelSelect, MenuScreenOf(game));
    }

    /// <summary>
    /// With a wait of 0 the card can be closed at once, and the Cancel that closes it must not
    /// reach the level as a pause.
    /// </summary>
    [Fact]
    public void A_card_over_play_closes_by_the_keys_too()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);
        var card = Lowlight.Engine.Ads.AdCard.Show(game.Scene, "Advert", 0f, skippable: false, _ => { });
        game.Step();

        Press(game, InputNames.Cancel);

        Assert.True(card.IsClosed);
        Assert.DoesNotContain("paused", game.Events);
    }

    /// <summary>
    /// Two layers lie over the level, and one Esc may peel off only the upper one. The second Esc
    /// then finds the panel on top and resumes.
    /// </summary>
    [Fact]
    public void Esc_over_a_card_on_the_pause_panel_closes_the_card_and_the_level_stays_paused()
    {
        var game = Menu();
        game.Load(2);
        game.Step(30);
        Press(game, InputNames.Pause);
        var card = Lowlight.Engine.Ads.AdCard.Show(game.Scene, "Advert", 0f, skippable: false, _ => { });
        game.Step();

        Esc(game);
        game.Step();

        Assert.True(card.IsClosed);
        Assert.Equal(0f, game.Host.Clock.TimeScale);
        Assert.DoesNotContain("resumed", game.Events);
        Esc(game);
        Assert.Equal(1f, game.Host.Clock.TimeScale);
    }

    [Fact]
    public void A_mouse_moved_onto_a_button_brings_the_focus_there_and_off_the_buttons_leaves_it()
    {
        var game = Menu();
        Vector2 PixelOf(string name)
        {
            // Viewport Y runs up from the bottom and pixel Y runs down from the top, hence the
            // flip: (0.5, 0.75) becomes (640, 180). The constants match Menu's default window.
            var view = Camera.FindMain(game.Scene)!.WorldToViewportPoint(game.Scene.Find(name)!.Transform.Position);
            return new Vector2(view.X * 1280f, (1f - view.Y) * 720f);
        }

        game.Host.Input.MovePointer(PixelOf("settings"));
        game.Step();
        Assert.Equal("settings", FocusedName(game));

        // A point near the top left corner, away from the buttons. The focus stays on settings,
        // and Up then moves on from there, so mouse and keys share one focus.
        game.Host.Input.MovePointer(new Vector2(20f, 20f));
        game.Step();
        Assert.Equal("settings", FocusedName(game));
        Press(game, InputNames.MenuUp);
        Assert.Equal("how_to", FocusedName(game));
    }

    [Fact]
    public void The_focus_is_published_for_the_drawing_only_while_a_screen_takes_the_keys()
    {
        var game = Menu();
        // Asks about the current frame, so a focus published in an earlier frame does not count as
        // shown.
        bool Shown() => game.Host.Focus.ShownIn(game.Host.Clock.FrameCount);
        Assert.True(Shown());
        Assert.Equal("start", game.Host.Focus.Button!.Name);

        game.Load(2);
        game.Step(30);
        Assert.False(Shown());
        Press(game, InputNames.Pause);
        Assert.True(Shown());
        Assert.Equal("resume_button", game.Host.Focus.Button!.Name);
        Esc(game);
        // Checked straight after the frame that resumed: the outline must not linger over the
        // running level.
        Assert.False(Shown());
    }

    /// <summary>
    /// Stands for any new button: it counts how often the focus system presses it.
    /// </summary>
    sealed class PressCounter : Component
    {
        public int Presses;
        protected override void OnPress() => Presses++;
    }
}
