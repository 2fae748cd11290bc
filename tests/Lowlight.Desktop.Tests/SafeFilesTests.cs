/*
 * Checks how the executable treats files it writes, using real files, links and processes in a
 * temporary folder. Most runs go through CliRun in the test process; the test of two games at once
 * starts a child that holds the preferences while further runs try them. Exit codes, printed lines
 * and the files left behind show the outcome.
 */
using System.Diagnostics;

namespace Lowlight.Desktop.Tests;

/// <summary>Files the executable writes: links it finds, a second game on the same progress, writes that fail.</summary>
public sealed class SafeFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, which Dispose deletes
    /// with all its contents.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-safe-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Exported_sounds_replace_a_link_at_their_name_and_leave_the_file_it_pointed_at_alone()
    {
        var victim = Path.Combine(folder, "unrelated.txt");
        File.WriteAllText(victim, "keep me");
        var sounds = Path.Combine(folder, "sounds");
        Directory.CreateDirectory(sounds);
        File.CreateSymbolicLink(Path.Combine(sounds, "bleep.wav"), victim);

        var run = CliRun.Of("--export-sounds", sounds);

        Assert.Equal(0, run.ExitCode);
        // Writing through the link would have changed this file; the export has to put a new file
        // in the link's place.
        Assert.Equal("keep me", File.ReadAllText(victim));
        var bleep = new FileInfo(Path.Combine(sounds, "bleep.wav"));
        Assert.Null(bleep.LinkTarget);
        // A plain PCM WAV header takes 44 bytes, so a longer file holds sound as well.
        Assert.True(bleep.Length > 44);
        // No file whose name begins with a dot may be left among the sounds.
        Assert.Empty(Directory.GetFiles(sounds, ".*"));
    }

    [Fact]
    public void The_prefs_stress_stops_with_exit_1_when_a_write_fails_and_reports_no_frame_as_saved()
    {
        // A file stands where the folder should be: every write fails.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var run = CliRun.Of("--prefs-stress", Path.Combine(blocker, "preferences.json"));
        Assert.Equal(1, run.ExitCode);
        // The stress run prints a line for a frame once it is saved, so no output means none was
        // claimed.
        Assert.Empty(run.OutLines);
        Assert.Contains($"lowlight: the preferences {Path.Combine(blocker, "preferences.json")} cannot be saved", run.Err);
    }

    [Fact]
    public void A_headless_run_lets_the_preferences_go_when_it_ends_so_the_next_run_saves()
    {
        var prefs = Path.Combine(folder, "preferences.json");
        var first = CliRun.Of("--headless", "--frames", "1", "--prefs", prefs);
        // Both runs share the test process, so its exit cannot free the preferences between them:
        // the first run has to let go itself.
        var second = CliRun.Of("--headless", "--frames", "1", "--prefs", prefs);
        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.DoesNotContain("another game is running", second.Err);
    }

    [Fact]
    public async Task A_second_game_on_the_same_preferences_says_one_is_running_and_saves_nothing()
    {
        var prefs = Path.Combine(folder, "preferences.json");
        using var first = Process.Start(ChildProcess.StartInfo("--prefs-stress", prefs))!;
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            // Blocks until the child prints, which keeps the second game from starting before the
            // first has the preferences.
            Assert.NotNull(first.StandardOutput.ReadLine()); // it holds the lock and has saved a frame

            var second = CliRun.Of("--headless", "--frames", "1", "--prefs", prefs);

            // A headless game goes on without saving and exits 0, while the stress run below,
            // which exists to save, gives up with 1.
            Assert.Equal(0, second.ExitCode);
            Assert.Contains($"another game is running on the preferences {prefs}", second.Err);
            var stress = CliRun.Of("--prefs-stress", prefs);
            Assert.Equal(1, stress.ExitCode);
            Assert.Empty(stress.OutLines);
        }
        finally
        {
            // The child has to be gone before Dispose deletes the folder it writes to.
            first.Kill();
            await first.WaitForExitAsync();
            await firstErr;
        }
    }
}
