/*
 * Checks the game's content and exports its sounds, each as one command that returns an exit code.
 * Check builds a host without a window and passes it to ContentCheck, while ExportSounds needs
 * only the content folder and no host. Both keep results on standard output and send errors to
 * standard error.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Desktop.Commands;

/// <summary>--check-content and --export-sounds.</summary>
public static class ContentCommands
{
    public static int Check(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        GameHost host;
        JsonSceneSource scenes;
        // The clock is a manual one and no preferences file is named, so a check leaves the
        // player's progress alone. Content too broken to build a host ends here; faults found
        // later come back as a list.
        try { (host, scenes) = HostFactory.Create(options, new ManualRealTime(), new WriterLog(stderr), prefsPath: null); }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }

        var problems = ContentCheck.Run(host, scenes);
        var templates = host.Content.TemplateNames().Count;
        var examples = ContentCheck.ExtraSceneFiles(host.Content, scenes).Count;
        if (problems.Count == 0)
        {
            stdout.WriteLine($"content is fine: {scenes.Count} scenes, {examples} example scenes, {templates} templates ({host.Content.Root})");
            return ExitCode.Ok;
        }
        foreach (var problem in problems) stderr.WriteLine(problem);
        stderr.WriteLine($"{problems.Count} problem(s) in {scenes.Count} scenes and {templates} templates ({host.Content.Root})");
        return ExitCode.BadInput;
    }

    public static int ExportSounds(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var content = HostFactory.Content(options);
        try
        {
            // SoundsFolder is set, because giving --export-sounds is what selects this mode.
            var written = SoundExport.WriteAll(content, options.SoundsFolder!);
            // Only the paths go to standard output, so it can be piped as a plain list; the
            // summary goes to standard error.
            foreach (var path in written) stdout.WriteLine(path);
            stderr.WriteLine($"info: wrote {written.Count} sound(s) to {Path.GetFullPath(options.SoundsFolder!)}");
            return ExitCode.Ok;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written gives Failed, unlike BadInput for faulty content
            // above.
            stderr.WriteLine($"lowlight: cannot write sounds to {options.SoundsFolder}: {e.Message}");
            return ExitCode.Failed;
        }
    }
}
