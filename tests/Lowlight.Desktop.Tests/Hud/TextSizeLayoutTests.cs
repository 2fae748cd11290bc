/*
 * Lays out the game's texts for a grid of window sizes and text sizes and checks that they fit
 * their room and keep clear of their neighbours. The HUD, settings, watch error and advertising
 * tests call the layout code directly with a window size and a scale. The menu and level tests
 * start a real scene in a host, bring up the wanted screen, run some frames so that it settles,
 * and then ask ScreenTexts where the texts fall. Everything is measured with one shared font
 * measure and allowed the same small rounding slack. A host from Started must be stepped with
 * Step, which finds the clock belonging to it.
 */
using System.Numerics;
using Raylib_cs;
using Lowlight.Desktop.Hud;
using Lowlight.Desktop.Rendering;
using Lowlight.Desktop.Settings;
using Lowlight.Desktop.Window;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Tests.Hud;

/// <summary>
/// Every text the player reads, laid out at each text size in small and large windows with the game's own font
/// widths: each stays inside its panel, button or banner, and inside the window.
/// </summary>
public sealed class TextSizeLayoutTests
{
    /// <summary>
    /// Crosses four windows with the text sizes the game offers, so a size added to
    /// Accessibility.TextSizes is tested here without further work.
    /// </summary>
    public static TheoryData<int, int, int> Sizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (1024, 768) })
            foreach (var percent in Accessibility.TextSizes) data.Add(w, h, percent);
        return data;
    }

    static readonly TextMeasure Measure = FontWidths.Measure;
    const float Slack = 0.5f; // pixels of rounding

    /// <summary>
    /// Takes the top left corner and the size of a box, and lets each side stick out by no more
    /// than Slack. It serves for panels and lines as well as for texts.
    /// </summary>
    static void Inside(string what, Vector2 at, Vector2 size, Rectangle room)
    {
        Assert.True(at.X >= room.X - Slack && at.Y >= room.Y - Slack && at.X + size.X <= room.X + room.Width + Slack && at.Y + size.Y <= room.Y + room.Height + Slack,
            $"{what}: the text at ({at.X:0.#}, {at.Y:0.#}) of {size.X:0.#} x {size.Y:0.#} leaves ({room.X:0.#}, {room.Y:0.#}, {room.Width:0.#} x {room.Height:0.#})");
    }

    /// <summary>
    /// Checks against the text's own room and then against the window, since a room that itself
    /// hangs over the window's edge would pass the first check alone.
    /// </summary>
    static void Inside(PlacedText t, ScreenSize screen)
    {
        var size = Measure(t.Text, t.Size, t.Spacing);
        Inside(t.Text, t.At, size, t.Room);
        Inside(t.Text, t.At, size, new Rectangle(0, 0, screen.Width, screen.Height));
    }

    [Fact]
    public void The_font_widths_are_read_from_the_games_font()
    {
        // The ranges below describe the real font, so they mean nothing when its file is missing.
        Skip.IfNot(FontWidths.HasFont, "the game's font file is not installed here");
        var narrow = Measure("iiii", 20f, 1f).X;
        var wide = Measure("WWWW", 20f, 1f).X;
        // Both strings have four letters at the same size and spacing, so a measure that gave all
        // letters one width could not land in both ranges.
        Assert.InRange(narrow, 20f, 35f);
        Assert.InRange(wide, 70f, 90f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_keeps_every_text_inside_the_window_and_its_banner(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        // Percent becomes a factor here, 100 giving 1, and the layout takes care of the scaling.
        var l = HudLayout.For(screen, percent / 100f);
        var (banner, bannerText) = HudTexts.Banner(screen, l, Measure, HudRenderer.AlarmText);
        Inside(bannerText, screen);
        Inside("banner", new Vector2(banner.X, banner.Y), new Vector2(banner.Width, banner.Height), new Rectangle(0, 0, width, height));
        Inside(HudTexts.Spotted(screen, l, Measure, HudRenderer.SpottedText), screen);
        var health = HudTexts.HealthLabel(screen, l, Measure, "HEALTH  100");
        Inside(health, screen);
        var sneaking = HudTexts.Sneaking(screen, l, Measure);
        Inside(sneaking, screen);
        // The sneaking line stands above the health label, so its foot, taken as top plus text
        // size, must not pass the label's top.
        Assert.True(sneaking.At.Y + sneaking.Size <= health.At.Y + Slack, "the sneaking line runs into the health label");
        var charges = HudTexts.ChargesLabel(screen, l, Measure, "GUN CHARGES", l.ChargesRight.Y - l.PipSize);
        Inside(charges, screen);
        // These two labels share the bottom of the window from opposite sides, so the right end of
        // one is compared with the left end of the other.
        Assert.True(health.At.X + Measure(health.Text, health.Size, 1f).X < charges.At.X, "health and charges labels meet");
        Inside(HudTexts.Name("A level of a long and winding name", screen, l, Measure).Text, screen);
        // The cause of death is a long sentence on purpose: it has to fit both the window and the
        // band behind it, even at the largest text in the smallest window.
        var (band, death) = HudTexts.Death(screen, l, Measure, HudRenderer.DeathTitle,
            "Seen by a camera, then shot by a guard who came running to where the alarm said you were", HudRenderer.RetryHint);
        foreach (var t in death)
        {
            Inside(t, screen);
            Inside(t.Text, t.At, Measure(t.Text, t.Size, t.Spacing), band);
        }
        var captions = HudTexts.Captions(screen, l, Measure, ["Footsteps, behind", "Alarm, right", "Guard fires, left", "Shout"]);
        // Four captions go in and four must come out, so the layout cannot pass the checks below
        // by dropping one.
        Assert.Equal(4, captions.Count);
        foreach (var (back, text) in captions)
        {
            Inside(text, screen);
            // The stack of captions is held between two things: the health label below it and the
            // alarm banner above it.
            Assert.True(back.Y + back.Height <= health.At.Y, "a caption covers the health label");
            Assert.True(back.Y >= banner.Y + banner.Height, "a caption climbs into the alarm banner");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_settings_screen_keeps_every_line_inside_its_panel_and_scrolls_to_the_focus(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        var rows = SettingsMenu.Rows;
        var settings = new DesktopSettings { TextSize = percent, Antialias = null };
        var window = new Rectangle(0, 0, width, height);
        // Runs one past the last setting, because the focus can also rest on a line after the
        // settings, at index rows.Count.
        for (var selected = 0; selected <= rows.Count; selected++)
        {
            // Laid out afresh for each focus, since the first line shown depends on which line is
            // selected when they do not all fit.
            var l = SettingsScreen.Layout(screen, rows.Count, percent / 100f, selected);
            Inside("panel", new Vector2(l.Panel.X, l.Panel.Y), new Vector2(l.Panel.Width, l.Panel.Height), window);
            Assert.True(l.Shows(selected), $"line {selected} has the focus but is not shown");
            // Leaves at least 8% of the line's height free, so that texts on neighbouring lines do
            // not touch.
            Assert.True(l.Text <= l.Row * 0.92f, "the text is taller than its line");
            var (titleAt, titleSize) = SettingsScreen.TitleLayout(l, Measure);
            Inside(SettingsScreen.Title, titleAt, Measure(SettingsScreen.Title, titleSize, 2f), l.Panel);
            Assert.True(titleAt.Y + titleSize <= l.RowRect(l.First).Y + Slack, "the title runs into the first line");
            // The second bound is needed because the lines in view can include the one after the
            // settings, which has no entry in rows.
            for (var i = l.First; i < l.First + l.Visible && i < rows.Count; i++)
            {
                var rect = l.RowRect(i);
                Inside($"line {i}", new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), l.Panel);
                // A note is added in brackets after the value, which makes the longest text the
                // line has to hold.
                var value = rows[i].Value(settings) + (rows[i].Note is { } note ? $"  ({note})" : "");
                var (labelAt, valueAt, valueSize) = SettingsScreen.LineLayout(l, i, rows[i].Label, value, Measure);
                var label = Measure(rows[i].Label, l.Text, 1f);
                Inside(rows[i].Label, labelAt, label, rect);
                // The value is measured at the size LineLayout returned for it, which may differ
                // from the label's.
                Inside(value, valueAt, Measure(value, valueSize, 1f), rect);
                Assert.True(labelAt.X + label.X < valueAt.X, $"{rows[i].Label}: the label runs into its value");
            }
            var (footer, footerSize) = SettingsScreen.FooterLayout(l, Measure);
            foreach (var (line, at) in footer)
            {
                Inside(line, at, Measure(line, footerSize, 1f), l.Panel);
                // The footer has to start below the last line in view, give or take a tenth of
                // that line's height.
                Assert.True(at.Y >= l.RowRect(l.First + l.Visible - 1).Y + l.Row * 0.9f, "the footer runs into the lines");
            }
            // Shrinking is one way to make the footer fit, so a lower limit keeps the test from
            // passing with text too small to read.
            Assert.True(footerSize >= HudLayout.SmallestText * 0.7f, $"the footer shrank to {footerSize} px");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_watch_error_panel_grows_with_the_text_size_and_keeps_its_lines_inside_it(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        // One long line to force wrapping, then twenty short ones, numbered 18 to 37 with the
        // letters b to u: too many for the panel, so it has to cut the list.
        var error = "/home/someone/levels/a_level_of_their_own.level: line 17: 'g' needs a kind: a template name, or player, guard, waypoint\n"
            + string.Join("\n", Enumerable.Range(1, 20).Select(i => $"line {i + 17}: an unknown letter '{(char)('a' + i)}' in the map"));
        // The two cases take different subtitles, which may wrap to a different number of lines.
        foreach (var lastGood in new[] { true, false })
        {
            var l = WatchErrorPanel.Layout(error, lastGood, screen, percent / 100f, Measure);
            // The same error at plain size serves as the yardstick: the first and last texts must
            // grow by exactly the chosen factor, not shrink to fit.
            var plain = WatchErrorPanel.Layout(error, lastGood, screen, 1f, Measure);
            Assert.Equal(plain.Texts[0].Size * percent / 100f, l.Texts[0].Size, 3);
            Assert.Equal(plain.Texts[^1].Size * percent / 100f, l.Texts[^1].Size, 3);
            Inside("panel", new Vector2(l.Panel.X, l.Panel.Y), new Vector2(l.Panel.Width, l.Panel.Height), new Rectangle(0, 0, width, height));
            foreach (var t in l.Texts) Inside(t, screen);
            // Joining the wrapped pieces with spaces must give back the whole title, so no word is
            // lost in the wrapping. The subtitle is checked the same way.
            Assert.Equal(WatchErrorPanel.Title, string.Join(" ", l.Texts.Take(l.TitleLines).Select(t => t.Text)));
            Assert.Equal(lastGood ? WatchErrorPanel.Subtitle : WatchErrorPanel.FirstSubtitle,
                string.Join(" ", l.Texts.Skip(l.TitleLines).Take(l.SubtitleLines).Select(t => t.Text)));
            // The last text must own up to the lines left out, so a reader knows that the list
            // goes on.
            Assert.StartsWith("... and ", l.Texts[^1].Text);
            // The texts come in order from top to bottom, so comparing each with the one before it
            // is enough to find an overlap.
            for (var i = 1; i < l.Texts.Count; i++)
                Assert.True(l.Texts[i].At.Y >= l.Texts[i - 1].At.Y + l.Texts[i - 1].Size - Slack, $"'{l.Texts[i].Text}' runs into the line above it");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_advertising_question_keeps_its_texts_inside_its_panel_and_buttons(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        var l = ConsentPrompt.Layout(screen, percent / 100f);
        var window = new PixelRect(0, 0, width, height);
        // These texts come as plain tuples with pixel rooms, so the two checks against room and
        // window are written out here.
        foreach (var (text, size, at, room) in ConsentPrompt.Texts(l, Measure))
        {
            var measured = Measure(text, size, 1f);
            Inside(text, at, measured, new Rectangle(room.X, room.Y, room.Width, room.Height));
            Inside(text, at, measured, new Rectangle(window.X, window.Y, window.Width, window.Height));
        }
        Inside("panel", new Vector2(l.Panel.X, l.Panel.Y), new Vector2(l.Panel.Width, l.Panel.Height), new Rectangle(0, 0, width, height));
    }

    /// <summary>The shipped game started in the window-free host at a window size, after a few frames.</summary>
    static GameHost Started(int scene, ScreenSize screen, int frames)
    {
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        // A failed start prints the log as the assertion's message, which is where the reason will
        // be found.
        Assert.True(HostFactory.TryStart(new RunOptions { Scene = scene }, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var host, screen), string.Join("\n", log.Lines));
        // Must come before Step, which looks the clock up by host.
        Clocks.Add(host, clock);
        Step(host, frames);
        return host;
    }

    /// <summary>
    /// The keys are held weakly, so remembering a host's clock here does not keep the host in
    /// memory after its test.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, ManualRealTime> Clocks = new();

    /// <summary>Frames of 1/60 s on the clock of a host from <see cref="Started"/>.</summary>
    static void Step(GameHost host, int frames)
    {
        // A host made in another way has no entry and throws, because its frames would otherwise
        // run with a clock that nobody moves.
        var clock = Clocks.TryGetValue(host, out var c) ? c : throw new InvalidOperationException("not a started host");
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so the frame that follows sees 1/60 s gone by.
            clock.Advance(1.0 / 60.0);
            host.Frame();
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_title_and_its_tagline_keep_clear_of_the_rule_between_them(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        var menu = Started(1, screen, 3);
        var texts = new ScreenTexts().Place(menu.Scene, screen, percent / 100f, Measure, _ => false);
        // The rule is a mesh in the scene, not a text, so its place in pixels is worked out
        // through the main camera.
        var rule = ScreenTexts.Picture(menu.Scene.Find("title_rule")!.GetComponent<MeshRenderer>()!, Camera.FindMain(menu.Scene)!, screen)!.Value;
        // Single also fails the test if the title is missing or drawn twice.
        var title = texts.Single(t => t.Text == "Lowlight");
        var tagline = texts.Single(t => t.Text.StartsWith("Slip past", StringComparison.Ordinal));
        // The whole line box: the descenders of "g" and "p" hang inside it.
        var titleBottom = title.At.Y + Measure(title.Text, title.Size, 1f).Y;
        Assert.True(titleBottom <= rule.Y + Slack, $"the title's descenders reach {titleBottom:0.#}, the rule starts at {rule.Y:0.#}");
        Assert.True(tagline.At.Y >= rule.Y + rule.Height - Slack, $"the tagline starts at {tagline.At.Y:0.#}, above the rule's foot {rule.Y + rule.Height:0.#}");
        var start = ScreenTexts.Picture(menu.Scene.Find("start")!.GetComponent<MeshRenderer>()!, Camera.FindMain(menu.Scene)!, screen)!.Value;
        Assert.True(tagline.At.Y + Measure(tagline.Text, tagline.Size, 1f).Y <= start.Y + Slack, "the tagline runs into START");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_locked_level_s_number_stays_clear_of_its_padlock(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        var menu = Started(1, screen, 3);
        // The level tiles are on another part of the menu, so the camera is moved and two frames
        // are run before anything is placed through it.
        menu.Scene.FindWithTag(Tags.menuCamera)!.GetComponent<MenuCameraMovement>()!.MoveToLevelScreen();
        Step(menu, 2);
        var texts = new ScreenTexts().Place(menu.Scene, screen, percent / 100f, Measure, _ => false);
        var camera = Camera.FindMain(menu.Scene)!;
        var checkedTiles = 0;
        for (var n = 2; n <= 8; n++)
        {
            var tile = menu.Scene.Find($"locked_{n}");
            if (tile == null) continue;
            // The same digit may stand elsewhere, so the number wanted is the one whose top left
            // corner lies on this tile's pad.
            var number = texts.Single(t => t.World && t.Text == n.ToString(System.Globalization.CultureInfo.InvariantCulture) && Contains(ScreenTexts.Picture(tile.FindChild("pad")!.GetComponent<MeshRenderer>()!, camera, screen)!.Value, t.At));
            var lockTop = ScreenTexts.Picture(tile.FindChild("lock_top")!.GetComponent<MeshRenderer>()!, camera, screen)!.Value;
            var bottom = number.At.Y + Measure(number.Text, number.Size, 1f).Y;
            Assert.True(bottom <= lockTop.Y + Slack, $"level {n}: its number reaches {bottom:0.#}, the padlock starts at {lockTop.Y:0.#}");
            checkedTiles++;
        }
        // Tiles that are not found are skipped in the loop, so this count is what proves that all
        // of levels 2 to 8 were checked.
        Assert.Equal(7, checkedTiles);
    }

    /// <summary>
    /// The view runs from 0 to 1 with y upwards, while pixels run downwards, so the top comes from
    /// Max.Y. In an 800 x 600 window, (0.25, 0.5) to (0.75, 0.75) becomes x 200, y 150, 400 wide
    /// and 150 high.
    /// </summary>
    static Rectangle InPixels((Vector2 Min, Vector2 Max) view, ScreenSize screen) =>
        new(view.Min.X * screen.Width, (1f - view.Max.Y) * screen.Height, (view.Max.X - view.Min.X) * screen.Width, (view.Max.Y - view.Min.Y) * screen.Height);

    /// <summary>
    /// Rectangles that only touch, or overlap by no more than Slack, do not count as meeting.
    /// </summary>
    static bool Meet(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    /// <summary>
    /// On the screen that takes the keys: the focus marker drawn beside each of its buttons meets no other button,
    /// and the labels of the buttons of one row are drawn at one size, the size they are written at when it fits.
    /// </summary>
    static void CheckRows(GameHost host, ScreenSize screen, float textScale, string where)
    {
        var screens = new List<MenuFocus>();
        host.Scene.FindComponents(screens);
        var focus = screens.Where(s => s.IsActiveAndEnabled && s.Buttons.Count > 0).ToList();
        // Without this, a screen that failed to open would pass, as there would be no buttons to
        // check.
        Assert.True(focus.Count > 0, $"{where}: no screen has buttons in view");
        var texts = new ScreenTexts().Place(host.Scene, screen, textScale, Measure, _ => false);
        var uiTexts = new List<UiText>();
        host.Scene.FindComponents(uiTexts);
        foreach (var s in focus)
        {
            var faces = s.Buttons.Select(b => (Button: b, Face: InPixels(s.OutlineOf(b)!.Value, screen))).ToList();
            foreach (var (button, face) in faces)
            {
                // The marker is worked out from the button's outline in pixels, as though that
                // button had the focus, so every button is tried without moving the focus.
                var marker = FocusOutline.Marker(FocusOutline.Pixels(s.OutlineOf(button)!.Value.Min, s.OutlineOf(button)!.Value.Max, screen));
                foreach (var (other, otherFace) in faces)
                    Assert.False(!ReferenceEquals(other, button) && Meet(marker, otherFace),
                        $"{where}: the marker before {button.Name} ({marker.X:0.#}..{marker.X + marker.Width:0.#}) lies on {other.Name} ({otherFace.X:0.#}..{otherFace.X + otherFace.Width:0.#})");
            }
            // Buttons whose middles round to the same pixel height make one row. A face at y 100
            // that is 40 high falls in row 120.
            foreach (var row in faces.GroupBy(f => MathF.Round(f.Face.Y + f.Face.Height / 2f)))
            {
                // A label belongs to the button face that holds its middle, so a label slightly
                // wider than its button is still counted.
                var labels = texts.Where(t => t.OnPanel && row.Any(f => Contains(f.Face, t.At + Measure(t.Text, t.Size, 1f) / 2f))).ToList();
                if (labels.Count < 2) continue;
                Assert.True(labels.Max(t => t.Size) - labels.Min(t => t.Size) <= Slack,
                    $"{where}: the labels of one row are drawn at {string.Join(", ", labels.Select(t => $"{t.Text} {t.Size:0.#} px"))}");
                // At the plain text size the buttons are wide enough for their labels as written.
                if (textScale != 1f) continue;
                // Texts in the world are left out, and the rest are compared in pixels with the
                // font size set on the UiText of the same wording.
                foreach (var t in labels.Where(t => !t.World))
                {
                    var written = uiTexts.First(u => u.IsActiveAndEnabled && u.Text == t.Text).FontSize;
                    Assert.True(t.Size >= written - Slack, $"{where}: {t.Text} is shrunk to {t.Size:0.#} px from {written:0.#} px");
                }
            }
        }
    }

    /// <summary>
    /// The edges count as inside.
    /// </summary>
    static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_focus_marker_has_room_beside_every_button_and_the_labels_of_a_row_keep_one_size(int width, int height, int percent)
    {
        var screen = new ScreenSize(width, height);
        var scale = percent / 100f;
        var menu = Started(1, screen, 3);
        CheckRows(menu, screen, scale, "title");
        var camera = menu.Scene.FindWithTag(Tags.menuCamera)!.GetComponent<MenuCameraMovement>()!;
        // The camera goes from one menu screen to the next in the same host, with two frames after
        // each move before the rows are checked.
        foreach (var (move, where) in new (Action, string)[] { (camera.MoveToLevelScreen, "levels"), (camera.MoveToSecondLevelScreen, "more levels"), (camera.MoveToInstruct, "instructions") })
        {
            move();
            Step(menu, 2);
            CheckRows(menu, screen, scale, where);
        }

        var level = Started(2, screen, 30);
        // With an earlier attempt kept, as after a restart: the panel offers WATCH LAST ATTEMPT too.
        level.EarlierAttemptKept = true;
        // The tap is only read when a frame runs, so the panel is looked for after the ten frames
        // that follow.
        level.Input.Tap(InputNames.Pause);
        Step(level, 10);
        // Makes sure the extra button is really in view, or the fullest form of the panel would go
        // unchecked.
        Assert.True(level.Scene.Find("pause_panel")!.FindChild("watch_last_button")!.ActiveInHierarchy);
        CheckRows(level, screen, scale, "pause");

        var won = Started(2, screen, 30);
        // Calls the completion screen directly, which saves playing the level through. A fresh
        // host keeps the pause above from affecting it.
        won.Scene.FindWithTag("WinScreen")!.GetComponent<CompletedScript>()!.MoveToScreen();
        Step(won, 10);
        CheckRows(won, screen, scale, "completion");

        var dead = Started(2, screen, 30);
        dead.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        // The fail screen does not come at once: 71 frames are about 1.2 seconds, and CanRetry
        // then confirms that it is ready.
        Step(dead, 71);
        Assert.True(dead.View.CanRetry);
        CheckRows(dead, screen, scale, "fail");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_and_the_pause_panel_keep_their_labels_on_their_buttons(int width, int height, int percent)
    {
        // Both hosts in this test share one clock. That works because the menu runs no more frames
        // once the level has started.
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var screen = new ScreenSize(width, height);
        // One placer serves all the screens in turn, so anything it keeps from one screen must not
        // spoil the next.
        var placer = new ScreenTexts();
        void Check(GameHost host, string where)
        {
            var texts = placer.Place(host.Scene, screen, percent / 100f, Measure, _ => false);
            // An empty screen would pass the loop below without checking anything.
            Assert.NotEmpty(texts);
            foreach (var t in texts)
            {
                var size = Measure(t.Text, t.Size, 1f);
                Inside($"{where}: {t.Text}", t.At, size, t.Room);
                Inside($"{where}: {t.Text}", t.At, size, new Rectangle(0, 0, width, height));
            }
        }
        // Does the work of Step for the shared clock, as these hosts are not entered in Clocks and
        // Step would throw.
        void Frames(GameHost host, int n)
        {
            for (var i = 0; i < n; i++)
            {
                clock.Advance(1.0 / 60.0);
                host.Frame();
            }
        }

        Assert.True(HostFactory.TryStart(new RunOptions { Scene = 1 }, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var menu, screen), string.Join("\n", log.Lines));
        Frames(menu, 3);
        var camera = menu.Scene.FindWithTag(Tags.menuCamera)!.GetComponent<MenuCameraMovement>()!;
        Check(menu, "title");
        camera.MoveToLevelScreen();
        Frames(menu, 2);
        Check(menu, "levels");
        camera.MoveToSecondLevelScreen();
        Frames(menu, 2);
        Check(menu, "more levels");
        camera.MoveToInstruct();
        Frames(menu, 2);
        Check(menu, "instructions");

        Assert.True(HostFactory.TryStart(new RunOptions { Scene = 2 }, clock, log, null, new SilentAudioOutput(), new StringWriter(), out var level, screen), string.Join("\n", log.Lines));
        Frames(level, 30);
        level.Input.Tap(InputNames.Pause);
        Frames(level, 10);
        // A stopped time scale shows that the pause took hold before its panel is measured.
        Assert.Equal(0f, level.Clock.TimeScale);
        var onButtons = placer.Place(level.Scene, screen, percent / 100f, Measure, _ => false).Count(t => t.OnPanel);
        // The room of a text on a button is what Check relies on, so at least five labels must
        // have been matched to one for the check to mean much.
        Assert.True(onButtons >= 5, $"only {onButtons} of the pause panel's labels stand on a button");
        Check(level, "pause");

        // A second tap closes the pause panel, so that its labels are not mixed with those of the
        // completion screen.
        level.Input.Tap(InputNames.Pause);
        Frames(level, 5);
        level.Scene.FindWithTag("WinScreen")!.GetComponent<CompletedScript>()!.MoveToScreen();
        Frames(level, 10);
        // Confirms that the completion screen is the one in view before its labels are checked.
        Assert.Contains(placer.Place(level.Scene, screen, percent / 100f, Measure, _ => false), t => t.Text == "LEVEL COMPLETE");
        Check(level, "completion");
    }
}
