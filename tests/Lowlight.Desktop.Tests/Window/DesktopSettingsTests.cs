/*
 * Checks how the player's settings are saved, loaded, defaulted and repaired, along with the
 * settings screen's layout and smoothing choice. Most tests write JSON with the File helper into a
 * temporary folder, load it, and compare the result with a fresh DesktopSettings. The RecordingLog
 * is shared by the steps of a test: an empty Warnings list means a quiet load, and a damaged file
 * must leave exactly one entry for each load.
 */
using Lowlight.Desktop.Input;
using Raylib_cs;
using Lowlight.Desktop.Settings;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests.Window;

public sealed class DesktopSettingsTests : IDisposable
{
    readonly TempFolder temp = new("settings");

    /// <summary>
    /// The path is only named here; File creates the directory when a test first writes into it.
    /// </summary>
    string folder => temp.Root;
    readonly RecordingLog log = new();

    /// <summary>
    /// This helper hides System.IO.File inside the class, so the tests spell out the full name for
    /// real file calls. It writes to the same path each time, replacing what is there.
    /// </summary>
    string File(string text)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Settings_round_trip_through_their_file()
    {
        // The test does not create the "lowlight" subfolder, so Save has to make it.
        var path = Path.Combine(folder, "lowlight", "settings.json");
        // Wherever a default is known from the other tests, the value here differs from it, so a
        // setting that Save or Load forgets comes back as its default and breaks the equality. A
        // new setting belongs in this list with a value that is not its default.
        var saved = new DesktopSettings
        {
            WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, MasterVolume = 0.4f, Vsync = false, Antialias = false, MusicVolume = 0.3f,
            EffectsVolume = 0.7f, Ads = false, AppPackageId = "org.example.lowlight_2", Assist = true, Cones = false, Ghost = true,
            Difficulty = Game.Core.Difficulty.Easy, TextSize = 150, ThreatColours = ThreatColours.ColourblindSafe, Sneak = SneakMode.Toggle,
            ReducedMotion = true, Captions = true,
            Keys = KeyMap.Default.With("Shout", [KeyboardKey.G, KeyboardKey.H]).With(KeyMap.MoveForward, [KeyboardKey.I]),
        };
        saved.Save(path, log);
        Assert.Equal(saved, DesktopSettings.Load(path, log));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Width and height are kept or dropped together: 1600 by 0 gives 1280 by 720, not 1600 by 720.
    /// A size of 0 written to the file would fall below what Load accepts, and the whole file would
    /// be set aside as damaged.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(0, 0, 1280, 720)] // minimised
    [InlineData(1600, 0, 1280, 720)]
    public void Only_a_real_window_size_is_kept_so_the_file_never_comes_back_damaged(int width, int height, int keptWidth, int keptHeight)
    {
        var path = Path.Combine(folder, "settings.json");
        new DesktopSettings().WithWindowSize(width, height).Save(path, log);
        var loaded = DesktopSettings.Load(path, log);
        Assert.Equal((keptWidth, keptHeight), (loaded.WindowWidth, loaded.WindowHeight));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Antialias has three states, and "auto" in the file is null in code. The second save and load
    /// shows that null is written back in a form that loads as null again.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"auto\"", null)]
    public void Smooth_edges_are_on_off_or_left_to_the_machine_and_kept_so(string json, bool? antialias)
    {
        var loaded = DesktopSettings.Load(File($"{{ \"antialias\": {json} }}"), log);
        Assert.Equal(antialias, loaded.Antialias);
        var path = Path.Combine(folder, "again.json");
        loaded.Save(path, log);
        Assert.Equal(antialias, DesktopSettings.Load(path, log).Antialias);
        Assert.Empty(log.Warnings);
        // The menu steps through the three states in a ring, so three steps from any of them
        // return to it.
        Assert.Equal(antialias, SettingsMenu.NextSmoothing(SettingsMenu.NextSmoothing(SettingsMenu.NextSmoothing(antialias))));
    }

    /// <summary>
    /// A missing file is the ordinary first start, so unlike a damaged one it brings no warning.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        var loaded = DesktopSettings.Load(Path.Combine(folder, "none.json"), log);
        Assert.Equal(new DesktopSettings(), loaded);
        Assert.Equal((1280, 720, false, 1f), (loaded.WindowWidth, loaded.WindowHeight, loaded.Fullscreen, loaded.MasterVolume));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The second value is text that the warning must contain: a JSON path for a bad value, a line
    /// for broken syntax. One bad value rejects the whole file. Key names must be real names: "32"
    /// is refused although .NET's enum parsing would take it as a number. Clashes are judged after
    /// the defaults are filled in, so giving Shout the W key collides with MoveForward, which the
    /// file never mentions.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": 1280,", "line")]
    [InlineData("[1, 2]", "$")]
    [InlineData("{ \"windowWidth\": 10 }", "$.windowWidth")]
    [InlineData("{ \"windowHeight\": 720.5 }", "$.windowHeight")]
    [InlineData("{ \"fullscreen\": \"yes\" }", "$.fullscreen")]
    [InlineData("{ \"masterVolume\": 1.5 }", "$.masterVolume")]
    [InlineData("{ \"musicVolume\": -0.1 }", "$.musicVolume")]
    [InlineData("{ \"effectsVolume\": \"loud\" }", "$.effectsVolume")]
    [InlineData("{ \"vsync\": 1 }", "$.vsync")]
    [InlineData("{ \"ads\": null }", "$.ads")]
    [InlineData("{ \"assist\": \"on\" }", "$.assist")]
    [InlineData("{ \"antialias\": \"maybe\" }", "$.antialias")]
    [InlineData("{ \"cones\": 0 }", "$.cones")]
    [InlineData("{ \"ghost\": \"yes\" }", "$.ghost")]
    [InlineData("{ \"difficulty\": \"brutal\" }", "$.difficulty")]
    [InlineData("{ \"difficulty\": 2 }", "$.difficulty")]
    [InlineData("{ \"textSize\": 175 }", "$.textSize: must be 100, 125, 150")]
    [InlineData("{ \"textSize\": \"150\" }", "$.textSize")]
    [InlineData("{ \"threatColours\": \"colorblind\" }", "$.threatColours")]
    [InlineData("{ \"sneak\": true }", "$.sneak")]
    [InlineData("{ \"reducedMotion\": \"on\" }", "$.reducedMotion")]
    [InlineData("{ \"captions\": 1 }", "$.captions")]
    [InlineData("{ \"appPackageId\": \"com.lowlight.game&x=1\" }", "$.appPackageId")]
    [InlineData("{ \"appPackageId\": \"nodots\" }", "$.appPackageId")]
    [InlineData("{ \"keys\": [] }", "$.keys")]
    [InlineData("{ \"keys\": { \"Jump\": [\"Space\"] } }", "$.keys.Jump")]
    [InlineData("{ \"keys\": { \"Shout\": [] } }", "$.keys.Shout")]
    [InlineData("{ \"keys\": { \"Shout\": [\"Space\", \"Spacebar\"] } }", "$.keys.Shout[1]")]
    [InlineData("{ \"keys\": { \"Shout\": [\"32\"] } }", "$.keys.Shout[0]")]
    [InlineData("{ \"appPackageId\": \"com.\\ud800\" }", "$.appPackageId")] // a lone surrogate is no text
    [InlineData("{ \"\\udc00\": 1 }", "$ (key 1)")]
    [InlineData("{ \"keys\": { \"Shout\": [\"W\"] } }", "$.keys: W works both MoveForward and Shout")]
    [InlineData("{ \"keys\": { \"MoveForward\": [\"Space\"], \"MoveBack\": [\"Space\"], \"MoveLeft\": [\"Space\"] } }", "works both MoveForward and MoveBack")]
    public void A_damaged_file_is_kept_as_bad_with_a_warning_naming_the_place_and_defaults_are_used(string text, string where)
    {
        var path = File(text);
        Assert.Equal(new DesktopSettings(), DesktopSettings.Load(path, log));
        // The damaged file is moved away and not overwritten, so the player's text survives
        // unchanged under ".bad" and the next save can write a new file.
        Assert.False(System.IO.File.Exists(path));
        Assert.Equal(text, System.IO.File.ReadAllText(path + ".bad"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(where, warning);
    }

    [Fact]
    public void Keys_not_named_keep_their_defaults()
    {
        // The lower-case "q" is deliberate: key names are matched without regard to case.
        var path = File("{ \"keys\": { \"Use\": [\"q\"] } }");
        var keys = DesktopSettings.Load(path, log).Keys;
        Assert.Equal([KeyboardKey.Q], keys.KeysOf("Use"));
        // Naming one action replaces the keys of that action alone; Shout still has its default.
        Assert.Equal(KeyMap.Default.KeysOf("Shout"), keys.KeysOf("Shout"));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_settings_screen_holds_every_row_inside_the_window(int width, int height)
    {
        // The layout is given the real row count, so adding a row to the menu can make this fail
        // at 800 by 600, the smallest window tested.
        var l = SettingsScreen.Layout(new Lowlight.Engine.Rendering.ScreenSize(width, height), SettingsMenu.Rows.Count);
        Assert.True(l.Panel.Y >= 0f && l.Panel.Y + l.Panel.Height <= height, $"the panel runs from {l.Panel.Y} to {l.Panel.Y + l.Panel.Height}");
        Assert.True(l.FirstRowY + l.Row * (SettingsMenu.Rows.Count + 1) <= l.Panel.Y + l.Panel.Height); // the rows and the close row
    }

    [Fact]
    public void The_defaults_are_those_a_new_player_expects()
    {
        var d = new DesktopSettings();
        // The null is Antialias: by default smoothing is left to the machine.
        Assert.Equal((true, (bool?)null, 1f, 1f, true, "com.lowlight.game", false, true), (d.Vsync, d.Antialias, d.MusicVolume, d.EffectsVolume, d.Ads, d.AppPackageId, d.Assist, d.Cones));
        Assert.Equal([KeyboardKey.Space], d.Keys.KeysOf("Shout"));
        Assert.Equal([KeyboardKey.Escape], d.Keys.KeysOf("Pause"));
    }

    [Fact]
    public void A_second_damage_keeps_its_own_copy_beside_the_first()
    {
        var path = File("first damage");
        DesktopSettings.Load(path, log);
        // The first load moved the file away, so this writes a new file at the same path. The
        // second load finds ".bad" taken and uses ".bad.2".
        File("second damage");
        DesktopSettings.Load(path, log);
        Assert.Equal("first damage", System.IO.File.ReadAllText(path + ".bad"));
        Assert.Equal("second damage", System.IO.File.ReadAllText(path + ".bad.2"));
        Assert.Contains(path + ".bad.2", log.Warnings[1]);
    }

    /// <summary>
    /// Unknown names are skipped without a warning, and the known ones beside them still count, so
    /// a stray entry does not cost the player the other settings.
    /// </summary>
    [Fact]
    public void Settings_it_does_not_know_are_left_alone()
    {
        var path = File("{ \"windowWidth\": 1024, \"advertising\": false }");
        Assert.Equal(1024, DesktopSettings.Load(path, log).WindowWidth);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// An empty, missing or relative XDG_CONFIG_HOME counts as not set, and the fallback folder is
    /// used. Both values are passed in, so the test does not touch the environment of the process.
    /// </summary>
    [Theory]
    [InlineData("/x/config", "/home/u/.config", "/x/config/lowlight/settings.json")]
    [InlineData("", "/home/u/.config", "/home/u/.config/lowlight/settings.json")]
    [InlineData("relative/dir", "/home/u/.config", "/home/u/.config/lowlight/settings.json")]
    [InlineData(null, "/home/u/.config", "/home/u/.config/lowlight/settings.json")]
    public void The_file_lives_under_XDG_CONFIG_HOME_when_that_is_an_absolute_path(string? xdg, string fallback, string expected)
    {
        Assert.Equal(expected, DesktopSettings.DefaultPath(xdg, fallback));
    }

    public void Dispose() => temp.Dispose();

    sealed class RecordingLog : ILog
    {
        public List<string> Warnings { get; } = new();
        public void Info(string message) { }
        public void Warn(string message) => Warnings.Add(message);
        /// <summary>
        /// Errors go into the same list as warnings, so a test that expects Warnings to be empty
        /// also fails on a logged error.
        /// </summary>
        public void Error(string message) => Warnings.Add(message);
    }
}
