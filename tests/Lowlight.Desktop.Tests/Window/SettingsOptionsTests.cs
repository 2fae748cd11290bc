/*
 * Checks how desktop settings are made and changed: bad options are run through CliRun, good ones
 * are parsed by ParseKey or laid over a DesktopSettings by SettingOverrides, and single lines of
 * SettingsMenu are stepped. Settings are treated as values here, so Apply, Carry, Step and the
 * with expressions hand back a result to compare with what went in. Key bindings go the same way:
 * KeyMap.With returns a map which KeysOf and Axis then read. The tests share no fields, so their
 * order does not matter.
 */
using Lowlight.Desktop.Input;
using Lowlight.Desktop.Settings;
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>Settings from the command line and from the settings screen's lines.</summary>
public sealed class SettingsOptionsTests
{
    /// <summary>
    /// The options before the bad one make an ordinary headless run, so the last option decides the
    /// outcome. Jump=Space has the right shape and still gets the ACTION=KEY message, while
    /// Shout=Spacebar is faulted for its key name. In the last row 640x480 is well formed but
    /// refused because the run is headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "1", "--assist", "maybe" }, "--assist maybe: expected on or off")]
    [InlineData(new[] { "--headless", "--frames", "1", "--cones", "dim" }, "--cones dim: expected on or off")]
    [InlineData(new[] { "--headless", "--frames", "1", "--master-volume", "2" }, "--master-volume 2: expected a number from 0 to 1")]
    [InlineData(new[] { "--headless", "--frames", "1", "--music-volume", "x" }, "--music-volume x: expected a number from 0 to 1")]
    [InlineData(new[] { "--headless", "--frames", "1", "--key", "Jump=Space" }, "--key Jump=Space: expected ACTION=KEY")]
    [InlineData(new[] { "--headless", "--frames", "1", "--key", "Shout=Spacebar" }, "'Spacebar' is not a key name")]
    [InlineData(new[] { "--headless", "--frames", "1", "--app-id", "x;rm -rf" }, "--app-id x;rm -rf: expected a package identifier")]
    [InlineData(new[] { "--headless", "--frames", "1", "--difficulty", "brutal" }, "--difficulty brutal: expected easy, normal or hard")]
    [InlineData(new[] { "--headless", "--frames", "1", "--text-size", "200" }, "--text-size 200: expected 100, 125 or 150")]
    [InlineData(new[] { "--headless", "--frames", "1", "--threat-colours", "safe" }, "--threat-colours safe: expected standard or colourblind-safe")]
    [InlineData(new[] { "--headless", "--frames", "1", "--sneak", "press" }, "--sneak press: expected hold or toggle")]
    [InlineData(new[] { "--headless", "--frames", "1", "--captions", "loud" }, "--captions loud: expected on or off")]
    [InlineData(new[] { "--headless", "--frames", "1", "--window-size", "640x480" }, "--window-size works only with --screenshot, --bench-render or the game window")]
    public void A_wrong_setting_says_what_is_wrong_and_exits_2(string[] args, string problem)
    {
        var run = CliRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        // Only a part of the error output is compared, so the message may have more text around
        // it.
        Assert.Contains(problem, run.Err);
    }

    [Fact]
    public void Help_names_the_settings_file_and_every_setting_option()
    {
        var run = CliRun.Of("--help");
        // Path.Combine gives the separator of the system the test runs on, as the help text is
        // expected to.
        Assert.Contains(Path.Combine("lowlight", "settings.json"), run.Out);
        // The list is written out by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--window-size", "--fullscreen", "--vsync", "--antialias", "--master-volume", "--music-volume", "--effects-volume", "--ads", "--app-id", "--assist", "--cones", "--ghost", "--difficulty", "--text-size", "--threat-colours", "--sneak", "--reduced-motion", "--captions", "--key" })
            Assert.Contains(option, run.Out);
    }

    [Fact]
    public void Command_line_settings_lie_over_the_files()
    {
        // Assist and Ads are overridden in opposite directions, which shows that an override of
        // false also wins over the file's true.
        var file = new DesktopSettings { MasterVolume = 0.2f, Assist = false, Ads = true };
        var over = new SettingOverrides
        {
            Assist = true, Ads = false, MusicVolume = 0.5f, WindowSize = (1024, 768), Difficulty = Game.Core.Difficulty.Hard,
            TextSize = 125, Sneak = SneakMode.Toggle, Captions = true,
            Keys = [("Shout", [KeyboardKey.G])],
        };
        var s = over.Apply(file);
        // Neither the file nor the command line sets the threat colours or reduced motion, so
        // their defaults must come through.
        Assert.Equal((125, SneakMode.Toggle, true, ThreatColours.Standard, false), (s.TextSize, s.Sneak, s.Captions, s.ThreatColours, s.ReducedMotion));
        // The master volume of 0.2 comes from the file because nothing overrides it, and the one
        // WindowSize pair ends up in two settings.
        Assert.Equal((0.2f, true, false, 0.5f, 1024, 768), (s.MasterVolume, s.Assist, s.Ads, s.MusicVolume, s.WindowWidth, s.WindowHeight));
        Assert.Equal(Game.Core.Difficulty.Hard, s.Difficulty);
        Assert.Equal([KeyboardKey.G], s.Keys.KeysOf("Shout"));
        // Overriding Shout must leave the other actions' keys alone, and Use stands for those.
        Assert.Equal(KeyMap.Default.KeysOf("Use"), s.Keys.KeysOf("Use"));
    }

    [Fact]
    public void A_change_on_the_screen_is_saved_but_not_the_command_lines_settings()
    {
        var file = new DesktopSettings { MasterVolume = 0.5f };
        // The settings in force are the file's with the command line's on top; Assist and the
        // music volume of 0.1 must not reach the saved file.
        var inForce = new SettingOverrides { Assist = true, MusicVolume = 0.1f }.Apply(file);
        var changed = inForce with { MasterVolume = 0.7f, Keys = inForce.Keys.With("Use", [KeyboardKey.Q]) };

        // Carry gets the settings from before and after the change, so it can tell what the player
        // altered. The master volume (0.5 to 0.7) and the key for Use differ between the two and
        // are carried; Assist and the music volume are the same in both and stay as the file has
        // them.
        var saved = file.Carry(inForce, changed);

        // The two sides get their key maps from separate calls, so this needs maps with the same
        // bindings to compare as equal.
        Assert.Equal(file with { MasterVolume = 0.7f, Keys = file.Keys.With("Use", [KeyboardKey.Q]) }, saved);
        Assert.False(saved.Assist);
        Assert.Equal(1f, saved.MusicVolume);
    }

    /// <summary>
    /// A plus sign joins several keys, whose order is kept, and a key name may be in lower case.
    /// </summary>
    [Theory]
    [InlineData("Shout=Space", "Shout", new[] { KeyboardKey.Space })]
    [InlineData("MoveForward=W+Up", "MoveForward", new[] { KeyboardKey.W, KeyboardKey.Up })]
    [InlineData("Use=q", "Use", new[] { KeyboardKey.Q })]
    [InlineData("Pause=F1", "Pause", new[] { KeyboardKey.F1 })]
    public void A_key_option_names_an_action_and_its_keys(string text, string action, KeyboardKey[] keys)
    {
        var parsed = SettingOverrides.ParseKey(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(action, parsed!.Value.Action);
        Assert.Equal(keys, parsed.Value.Keys);
    }

    /// <summary>
    /// A step that would pass an end stops there: 0.95 + 0.1 gives 1, not 1.05, and 0.04 - 0.1
    /// gives 0. Four decimals are compared because tenths are not exact as floats.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0.6f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0.04f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    public void Volumes_step_in_tenths_within_0_and_1(float from, int direction, float to) =>
        Assert.Equal(to, SettingsMenu.StepVolume(from, direction), 4);

    /// <summary>
    /// Sizes stop at the ends, 800x600 and 3840x2160, instead of going round as the difficulty
    /// does.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 1600, 900)]
    [InlineData(1280, 720, -1, 1024, 768)]
    [InlineData(1300, 740, 1, 1600, 900)] // a dragged size steps to the next common one
    [InlineData(800, 600, -1, 800, 600)]
    [InlineData(3840, 2160, 1, 3840, 2160)]
    public void Window_sizes_step_through_common_sizes(int w, int h, int direction, int toW, int toH)
    {
        var s = SettingsMenu.StepSize(new DesktopSettings { WindowWidth = w, WindowHeight = h }, direction);
        Assert.Equal((toW, toH), (s.WindowWidth, s.WindowHeight));
    }

    [Theory]
    [InlineData(Game.Core.Difficulty.Normal, 1, "HARD")]
    [InlineData(Game.Core.Difficulty.Hard, 1, "EASY")]
    [InlineData(Game.Core.Difficulty.Normal, -1, "EASY")]
    [InlineData(Game.Core.Difficulty.Easy, -1, "HARD")]
    public void The_difficulty_line_steps_round_easy_normal_hard(Game.Core.Difficulty from, int direction, string shown)
    {
        // Single throws if the label is missing or used twice, so renaming a line in the menu
        // breaks this test.
        var row = SettingsMenu.Rows.Single(r => r.Label == "Difficulty");
        Assert.Equal(shown, row.Value(row.Step!(new DesktopSettings { Difficulty = from }, direction)));
    }

    /// <summary>
    /// The default text size is 100, so one step down goes round to 150 and the next reaches 125.
    /// Lines with two choices are back at their start after two steps.
    /// </summary>
    [Theory]
    [InlineData("Text size", 1, "125 %", "150 %")]
    [InlineData("Text size", -1, "150 %", "125 %")]
    [InlineData("Threat colours", 1, "COLOURBLIND-SAFE", "STANDARD")]
    [InlineData("Sneak mode", 1, "TOGGLE", "HOLD")]
    public void The_reading_and_control_lines_step_round_their_choices(string label, int direction, string first, string second)
    {
        var row = SettingsMenu.Rows.Single(r => r.Label == label);
        var once = row.Step!(new DesktopSettings(), direction);
        Assert.Equal(first, row.Value(once));
        Assert.Equal(second, row.Value(row.Step!(once, direction)));
    }

    [Fact]
    public void Every_switch_line_flips_and_every_action_has_a_key_line()
    {
        var s = new DesktopSettings();
        // Switches are found by what they show at the default settings. The "or" belongs to the
        // pattern, so the null check on Step guards both words.
        foreach (var row in SettingsMenu.Rows.Where(r => r.Step != null && r.Value(s) is "ON" or "OFF"))
            Assert.NotEqual(row.Value(s), row.Value(row.Step!(s, 1)));
        // The sequences are compared in order, so the key lines must follow the order of
        // KeyMap.Actions.
        Assert.Equal(KeyMap.Actions, SettingsMenu.Rows.Where(r => r.IsKey).Select(r => r.KeyAction));
    }

    [Theory]
    [InlineData(new[] { KeyboardKey.W }, "Vertical", 0f, 1f)]
    [InlineData(new[] { KeyboardKey.I }, "Vertical", 0f, 1f)]   // rebound
    [InlineData(new[] { KeyboardKey.Up }, "Vertical", 0f, 0f)]  // no longer bound
    [InlineData(new[] { KeyboardKey.A }, "Horizontal", 0.5f, -0.5f)]
    public void Rebound_keys_move_the_player(KeyboardKey[] down, string axis, float stick, float expected)
    {
        // With replaces the whole list of keys for the action: W still works because it is named
        // again, and Up drops out. In the last row A's -1 and the stick's 0.5 add up to -0.5.
        var keys = KeyMap.Default.With(KeyMap.MoveForward, [KeyboardKey.I, KeyboardKey.W]);
        Assert.Equal(expected, keys.Axis(axis, down.Contains, stick), 4);
    }
}
