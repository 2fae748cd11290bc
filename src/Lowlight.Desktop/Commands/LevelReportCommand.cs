/*
 * Measures levels headless and in parallel, then prints a table and, for each measured level, the
 * rules it breaks. Run settles and checks the list of files first, and LevelReport.Measure gets
 * its game from Start, which builds a separate host per call. A level that cannot be measured
 * costs its own row and the exit code, not the rest of the report.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Levels;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// --level-report [FILE...]: measures each level file given (or every level of the build list) headless, with its
/// recorded route from the content's routes folder, and prints one row a level and the rules each level breaks.
/// </summary>
public static class LevelReportCommand
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var content = HostFactory.Content(options);
        List<string> files;
        try
        {
            // Given paths are made absolute. The build list may hold scenes of other kinds, so it
            // is filtered by extension.
            files = options.LevelReportFiles.Count > 0
                ? options.LevelReportFiles.Select(Path.GetFullPath).ToList()
                : new JsonSceneSource(content).Files.Where(f => f.EndsWith(LevelSceneFormat.Extension, StringComparison.OrdinalIgnoreCase)).ToList();
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }
        // The whole list is checked before the first measurement, so a mistyped name fails at once
        // and not after minutes of work.
        foreach (var file in files)
        {
            if (!file.EndsWith(LevelSceneFormat.Extension, StringComparison.OrdinalIgnoreCase) || !File.Exists(file))
            {
                stderr.WriteLine($"lowlight: --level-report {file}: not a level file ({LevelSceneFormat.Extension})");
                return ExitCode.BadInput;
            }
        }

        // Both arrays have one slot per file, and each parallel pass writes only its own. That
        // needs no lock and keeps the output in file order, whichever level finishes first.
        var results = new LevelMeasures?[files.Count];
        var problems = new string?[files.Count];
        // Each run has a host of its own; levels are measured side by side.
        Parallel.For(0, files.Count, i =>
        {
            // The route is found by the level's file name alone: a level named vault, in any
            // folder, uses routes/vault.txt of the content folder.
            var route = Path.Combine(content.Root, "routes", Path.GetFileNameWithoutExtension(files[i]) + ".txt");
            try { results[i] = LevelReport.Measure(files[i], route, () => Start(options, files[i])); }
            catch (ContentException e) { problems[i] = e.Message; }
        });
        foreach (var problem in problems.Where(p => p != null)) stderr.WriteLine($"lowlight: {problem}");
        var measured = results.Where(r => r != null).Select(r => r!).ToList();
        stdout.Write(LevelReport.Table(measured));
        stdout.WriteLine();
        foreach (var m in measured)
        {
            var faults = LevelReport.Faults(m);
            stdout.WriteLine(faults.Count == 0 ? $"{m.Name}: keeps every rule" : $"{m.Name}: {string.Join("; ", faults)}");
        }
        // Broken rules do not change the exit code; only a level that could not be measured does.
        return problems.Any(p => p != null) ? ExitCode.BadInput : ExitCode.Ok;
    }

    static (GameHost Host, ManualRealTime Clock) Start(RunOptions options, string level)
    {
        // Clock, log and host are created per call because levels run at the same time and must
        // not share state. The log is discarded, and no preferences file is used.
        var clock = new ManualRealTime();
        var log = new WriterLog(TextWriter.Null);
        var (host, _) = HostFactory.Create(options, clock, log, prefsPath: null, new SilentAudioOutput());
        host.Scenes.LoadFileNow(level);
        // Success is judged by the name of the scene now current, which must equal the file name
        // without its extension. As the log is discarded, the message sends the user to
        // --check-content for the cause.
        if (host.Scene.Name != Path.GetFileNameWithoutExtension(level))
            throw new ContentException(level, "", "the level does not load (run --check-content for the reason)");
        return (host, clock);
    }
}
