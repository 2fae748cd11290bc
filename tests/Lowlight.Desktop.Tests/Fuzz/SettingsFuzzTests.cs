/*
 * Feeds damaged settings text and special files to DesktopSettings.Load, one numbered case after
 * another, and records the outcome of each in a FuzzRun. A case is made from the fixed seed and
 * its index, so a reported number can be played again. Ordinary text goes on through a save and a
 * second load, while a special file is judged on the first load alone. Failures are collected
 * rather than thrown, and AssertClean judges them at the end.
 */
using Lowlight.Fuzz;
using Xunit.Abstractions;
using Lowlight.Desktop.Settings;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests.Fuzz;

/// <summary>
/// Seeded mutations of a settings file: each loads, or is kept aside as .bad with a warning naming the file and the
/// defaults are used; the settings then save, and nothing else is written.
/// </summary>
public sealed class SettingsFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for a test, so the folder belongs to one test and Dispose removes
    /// it with whatever is left inside.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Mutated_settings_load_or_are_kept_aside_with_a_warning_and_save_again()
    {
        var original = new DesktopSettings { WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, MasterVolume = 0.7f }.ToJson();
        var path = Path.Combine(folder, "settings.json");
        var run = new FuzzRun();
        for (var i = 0; i < FuzzRun.CaseCount; i++)
        {
            // Emptying the folder first keeps a .bad file of an earlier case out of the listing
            // below. File system entries are listed, not just files, because a special case need
            // not be a regular file.
            foreach (var file in Directory.GetFileSystemEntries(folder)) SpecialFiles.Remove(file);
            var (text, done) = ContentMutator.Mutate(original, FuzzRun.Seed, i);
            var special = SpecialFiles.IsSpecialCase(i) ? SpecialFiles.KindOf(i) : null;
            if (special != null)
            {
                SpecialFiles.Make(path, special);
                done = "special file: " + special;
            }
            else File.WriteAllText(path, text);
            var log = new MemoryLog();
            try
            {
                DesktopSettings? loaded = null;
                if (!FuzzRun.EndsInTime(() => loaded = DesktopSettings.Load(path, log)))
                {
                    run.Fail("settings", i, path, done, $"hung: no end after {FuzzRun.HangBound.TotalSeconds} s");
                    // A hang ends the loop, so later cases do not run; the failure just recorded
                    // still reaches AssertClean.
                    break;
                }
                var settings = loaded!;
                if (special != null)
                {
                    // The defaults, with a warning naming the file; nothing is written over what stands there.
                    if (settings != new DesktopSettings() || (special is not "dangling link" && !log.Lines.Any(l => l.Contains(path))))
                        run.Fail("settings", i, path, done, "a special file was not refused naming it: " + string.Join(" / ", log.Lines));
                    else run.Pass(false);
                    // Leaving here skips the save, whose checks on the files left behind suit only
                    // ordinary settings text.
                    continue;
                }
                // Read before the save, which writes to the same log, so only the load's own
                // warnings decide which files are expected.
                var damaged = log.Lines.Any(l => l.Contains("damaged"));
                if (log.Lines.Count > 0 && !log.Lines.All(l => l.Contains(path)))
                    run.Fail("settings", i, path, done, "a warning that does not name the file: " + log.Lines[0]);
                // The width 1024 differs from the 1600 of the original text, so reading 1024 back
                // shows that the save replaced the old file.
                settings.WithWindowSize(1024, 768).Save(path, log);
                var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
                // With a damage warning both the fresh file and the .bad copy must be there;
                // without one, a .bad file or any other leftover fails the case.
                string[] expected = damaged ? ["settings.json", "settings.json.bad"] : ["settings.json"];
                if (!left.SequenceEqual(expected)) run.Fail("settings", i, path, done, "left " + string.Join(", ", left));
                else if (DesktopSettings.Load(path, new MemoryLog()).WindowWidth != 1024) run.Fail("settings", i, path, done, "the saved settings do not load");
                else run.Pass(!damaged);
            }
            catch (Exception e) { run.Fail("settings", i, path, done, $"threw {e.GetType().Name}: {e.Message}"); }
        }
        run.AssertClean("settings", output.WriteLine);
    }
}
