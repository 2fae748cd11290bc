using System.Diagnostics;
using Lowlight.Desktop.Commands;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests;

/// <summary>
/// Kills a process that writes the preferences every frame at 50 random moments; each time, the file left behind
/// must load cleanly with everything the process had reported as saved.
/// </summary>
public sealed class PreferencesCrashTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lowlight-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_file_with_every_committed_key()
    {
        var file = Path.Combine(folder, "preferences.json");
        var random = new Random(20261222);
        var desktop = typeof(CommandLine).Assembly.Location;

        for (var kill = 0; kill < 50; kill++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { desktop, "--prefs-stress", file }) start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();

            // Let it commit a random number of frames, then kill it wherever it is in the next write.
            var lines = random.Next(1, 120);
            var committed = 0;
            for (var i = 0; i < lines; i++)
            {
                var line = child.StandardOutput.ReadLine();
                Assert.True(line != null, $"the writer stopped on its own (run {kill})");
                committed = int.Parse(line);
            }
            child.Kill();
            child.WaitForExit();

            var log = new MemoryLog();
            var prefs = new Engine.Platform.Preferences(file, log);
            Assert.Empty(log.Lines);
            Assert.False(File.Exists(file + ".bad"));
            AssertSnapshotHolds(prefs, committed, kill);
        }
    }

    /// <summary>Frame i set "count" to i and "key{i % 16}" to i; a whole snapshot of some frame at or after the commit must be there.</summary>
    static void AssertSnapshotHolds(Engine.Platform.Preferences prefs, int committed, int kill)
    {
        var count = prefs.GetInt("count");
        Assert.True(count >= committed, $"run {kill}: count {count} is older than the committed frame {committed}");
        for (var k = 0; k < PrefsStress.KeyCount; k++)
        {
            // The last frame up to `count` that wrote key k.
            var expected = count - ((count - k) % PrefsStress.KeyCount + PrefsStress.KeyCount) % PrefsStress.KeyCount;
            if (expected <= 0) Assert.False(prefs.HasKey($"key{k}"));
            else Assert.Equal(expected, prefs.GetInt($"key{k}"));
        }
    }
}
