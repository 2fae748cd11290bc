/*
 * Drives a SettingsScreen through Handle, one call for each frame, with the current settings, the
 * buttons pressed and, for the mouse, the line under the pointer and a click. A change comes back
 * through the Changed callback, which records it and makes it the current settings for the next
 * call. Selected, Capturing and IsOpen show what the screen made of the input. Lines are numbered
 * as in SettingsMenu.Rows, with one more after them that closes the screen.
 */
using Lowlight.Desktop.Settings;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>The settings screen worked by the screens' named buttons, as the keys and pad feed them.</summary>
public sealed class SettingsScreenKeysTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the screen, the changes and the settings
    /// start fresh.
    /// </summary>
    readonly SettingsScreen screen = new();
    readonly List<DesktopSettings> changes = new();
    DesktopSettings current = new();

    public SettingsScreenKeysTests()
    {
        // Storing the new settings matters: without it the next call would be handed the old ones
        // and the tests would see no change.
        screen.Changed = s => { changes.Add(s); current = s; };
        screen.Open();
    }

    void Press(params string[] buttons) => screen.Handle(current, buttons.ToHashSet());

    static int RowOf(string label) => SettingsMenu.Rows.Select((r, i) => (r, i)).Single(p => p.r.Label == label).i;

    [Fact]
    public void Down_and_tab_go_round_every_line_and_back_and_up_goes_the_other_way()
    {
        // The one added is the closing line below the rows.
        var lines = SettingsMenu.Rows.Count + 1;
        for (var i = 1; i <= lines; i++)
        {
            // Odd steps use down and even ones tab, so both must move by one line. The last step
            // gives i % lines = 0, the first line again.
            Press(i % 2 == 0 ? InputNames.MenuNext : InputNames.MenuDown);
            Assert.Equal(i % lines, screen.Selected);
        }
        Press(InputNames.MenuUp);
        Assert.Equal(lines - 1, screen.Selected);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(InputNames.MenuRight, 0.6f)]
    [InlineData(InputNames.MenuLeft, 0.4f)]
    [InlineData(InputNames.Submit, 0.6f)]
    public void Left_right_and_submit_change_the_focused_line(string button, float volume)
    {
        // Starting from 0.5 leaves room to step either way; submit acts as a step to the right.
        current = current with { MusicVolume = 0.5f };
        while (screen.Selected != RowOf("Music volume")) Press(InputNames.MenuDown);

        Press(button);

        Assert.Equal(volume, current.MusicVolume, 3);
        Assert.True(screen.IsOpen);
    }

    [Fact]
    public void Submit_on_a_key_line_waits_for_the_key_and_on_back_closes()
    {
        while (!SettingsMenu.Rows[screen.Selected].IsKey) Press(InputNames.MenuDown);
        Press(InputNames.Submit);
        Assert.Equal(SettingsMenu.Rows[screen.Selected].KeyAction, screen.Capturing);

        // The first screen is now waiting for a key, so a new one is used; up from its first line
        // goes round to the closing line.
        var other = new SettingsScreen();
        other.Open();
        other.Handle(current, new HashSet<string> { InputNames.MenuUp });
        other.Handle(current, new HashSet<string> { InputNames.Submit });
        Assert.False(other.IsOpen);
    }

    [Fact]
    public void Cancel_closes_from_any_line_and_changes_nothing()
    {
        Press(InputNames.MenuDown);
        Press(InputNames.Cancel);

        Assert.False(screen.IsOpen);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_click_on_a_line_takes_the_focus_there_and_changes_it()
    {
        current = current with { Assist = false };
        screen.Handle(current, new HashSet<string>(), RowOf("Assist view"), click: 1);

        Assert.Equal(RowOf("Assist view"), screen.Selected);
        Assert.True(current.Assist);
    }
    [Fact]
    public void A_mouse_over_a_line_takes_the_focus_there_without_changing_it()
    {
        screen.Handle(current, new HashSet<string>(), RowOf("Assist view"));

        Assert.Equal(RowOf("Assist view"), screen.Selected);
        Assert.Empty(changes);
    }

    /// <summary>
    /// At a text size whose lines do not all fit, the pointer brought to any line shown and clicked there changes that
    /// line: the focus coming to it does not scroll another line under the pointer.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 150)]
    [InlineData(800, 600, 125)]
    [InlineData(1920, 1080, 150)]
    public void A_click_changes_the_line_under_the_pointer_however_far_down_it_is(int width, int height, int percent)
    {
        var size = new Engine.Rendering.ScreenSize(width, height);
        var scale = percent / 100f;
        var shown = screen.LayoutNow(size, scale);
        // Without scrolling the test would prove nothing, so a size at which all lines fit fails
        // here.
        Assert.True(shown.Visible < SettingsMenu.Rows.Count + 1, "every line fits: nothing scrolls here");
        for (var i = shown.First; i < shown.First + shown.Visible && i < SettingsMenu.Rows.Count; i++)
        {
            var rect = shown.RowRect(i);
            var pointer = new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            // The pointer moves onto the line, then clicks it in a later frame.
            screen.Handle(current, new HashSet<string>(), screen.LayoutNow(size, scale).RowAt(pointer));
            // The layout is asked for again because moving the focus may scroll it; the same point
            // must still lie on line i.
            Assert.Equal(i, screen.LayoutNow(size, scale).RowAt(pointer));
            Assert.Equal(i, screen.Selected);
        }
    }
}
