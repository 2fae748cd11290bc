/*
 * Covers the ordinary life of the preferences file: values set during a frame are held in memory,
 * written when the frame ends if something changed, and read back by a new instance. Most tests
 * drive this through a test game whose steps trigger the save, then open the same path again to
 * see what reached the disk. Damaged files, failing writes and the choice of the default path are
 * covered as well.
 */
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Tests.Preferences;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder, so tests that do not create it themselves also
    /// show that saving creates it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lowlight-prefs-" + Guid.NewGuid().ToString("N"));

    string File => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        // Some tests never cause a write, so the folder may not exist, and deleting a missing
        // folder would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_zero()
    {
        var game = new TestGame(_ => { }, File);
        var prefs = game.Host.Preferences;
        Assert.Equal(0, prefs.GetInt("lvl2"));
        prefs.SetInt("lvl2", 1);
        prefs.SetInt("UserConsent", 2);
        prefs.SetInt("big", int.MinValue);
        // The save happens at the end of this frame; without the step the second instance would
        // find no file.
        game.Step();

        var again = new Engine.Platform.Preferences(File, new MemoryLog());
        Assert.Equal((1, 2, int.MinValue, 0), (again.GetInt("lvl2"), again.GetInt("UserConsent"), again.GetInt("big"), again.GetInt("lvl3")));
        // GetInt gives 0 both for a stored zero and for a missing key, so HasKey is what tells
        // them apart.
        Assert.False(again.HasKey("lvl3"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void The_file_is_written_at_the_end_of_a_frame_once_and_only_when_a_value_changed()
    {
        var game = new TestGame(_ => { }, File);
        var prefs = game.Host.Preferences;
        game.Step(3);
        Assert.Equal(0, prefs.WriteCount);
        Assert.False(System.IO.File.Exists(File));

        prefs.SetInt("lvl2", 1);
        prefs.SetInt("lvl3", 1);
        // Three calls but two keys, and the last repeats a value already set; the frame still
        // costs a single write.
        prefs.SetInt("lvl2", 1);
        Assert.False(System.IO.File.Exists(File)); // not before the frame ends
        game.Step();
        Assert.Equal(1, prefs.WriteCount);

        prefs.SetInt("lvl2", 1); // the same value again: nothing to write
        game.Step(2);
        Assert.Equal(1, prefs.WriteCount);
        prefs.SetInt("gunSeen", 1);
        game.Step();
        Assert.Equal(2, prefs.WriteCount);
    }

    /// <summary>
    /// Each row must be rejected whole, even where some entries are readable. 99999999999 is valid
    /// JSON but exceeds the int maximum of 2147483647, and 1.5 is a number but not a whole one.
    /// </summary>
    [Theory]
    [InlineData("{ \"lvl2\": 1, \"lvl3\"")]        // cut off mid-write
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"lvl2\": \"yes\" }")]
    [InlineData("{ \"lvl2\": 1.5 }")]
    [InlineData("{ \"lvl2\": 99999999999 }")]
    [InlineData("{ \"lvl2\": 1, \"lvl3\": 1, \"lvl2\": 0 }")] // which one would count?
    [InlineData("{ \"lvl2\\ud800\": 1 }")] // a lone surrogate escape parses but is no text
    [InlineData("{ \"\\udc00\": 1 }")]
    public void A_damaged_file_is_kept_as_bad_with_a_warning_and_the_game_starts_empty(string damaged)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File, damaged);
        var log = new MemoryLog();
        var game = new TestGame(_ => { }, File, log);
        var prefs = game.Host.Preferences;

        Assert.Equal(0, prefs.GetInt("lvl2"));
        Assert.Empty(prefs.Values);
        Assert.Equal(damaged, System.IO.File.ReadAllText(File + ".bad"));
        // The damaged file is moved, not copied, which leaves the name free for the fresh file
        // written below.
        Assert.False(System.IO.File.Exists(File));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ") && l.Contains("damaged") && l.Contains(File + ".bad"));

        // Progress goes on in a fresh file.
        prefs.SetInt("lvl2", 1);
        game.Step();
        Assert.Equal(1, new Engine.Platform.Preferences(File, new MemoryLog()).GetInt("lvl2"));
    }

    [Fact]
    public void An_older_damaged_copy_is_kept_too()
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File + ".bad", "first damage");
        System.IO.File.WriteAllText(File, "second damage");
        _ = new Engine.Platform.Preferences(File, new MemoryLog());
        Assert.Equal("first damage", System.IO.File.ReadAllText(File + ".bad"));
        // With ".bad" taken, the next damaged copy gets the suffix ".bad.2", so the earlier one is
        // not overwritten.
        Assert.Equal("second damage", System.IO.File.ReadAllText(File + ".bad.2"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_retried_with_one_warning()
    {
        // A folder stands where the file should be: every write fails.
        Directory.CreateDirectory(File);
        var log = new MemoryLog();
        var game = new TestGame(_ => { }, File, log);
        game.Host.Preferences.SetInt("lvl2", 1);
        // Five frames mean repeated failed attempts, yet the warning may appear just once or it
        // would flood the log.
        game.Step(5);
        Assert.Single(log.Lines, l => l.Contains("could not save preferences"));
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl2"));

        Directory.Delete(File);
        // No value is set again here: the failed change has to stay pending so that this frame
        // saves it once the obstacle is gone.
        game.Step();
        Assert.Equal(1, new Engine.Platform.Preferences(File, new MemoryLog()).GetInt("lvl2"));
    }

    [Theory]
    [InlineData("/data/me", "/home/me/.local/share", "/data/me/lowlight/preferences.json")]
    [InlineData(null, "/home/me/.local/share", "/home/me/.local/share/lowlight/preferences.json")]
    [InlineData("", "/home/me/.local/share", "/home/me/.local/share/lowlight/preferences.json")]
    [InlineData("relative/data", "/home/me/.local/share", "/home/me/.local/share/lowlight/preferences.json")]
    public void The_default_file_lives_under_the_users_data_folder(string? xdgDataHome, string fallback, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, Engine.Platform.Preferences.DefaultPath(xdgDataHome, fallback));
    }
}
