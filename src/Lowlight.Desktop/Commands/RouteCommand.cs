/*
 * Starts the game without a window on a hand-driven clock, lets LevelRoute.Record play the level,
 * and saves the input script it returns. The host must start first, because the level's path may
 * come from the scene it loaded. The route file is written only after a complete recording; a
 * failed one goes to a separate file.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Levels;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// --record-route: plays a level's route points headless, as the headless runner would, and writes the input script
/// that replays the run to its completion screen.
/// </summary>
public static class RouteCommand
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var clock = new ManualRealTime();
        var log = new WriterLog(stderr);
        if (!HostFactory.TryStart(options, clock, log, options.PrefsFile, new SilentAudioOutput(), stderr, out var host))
            return ExitCode.BadInput;
        // Without a scene file the path is looked up by the running scene's build index, which
        // relies on the source being a JsonSceneSource.
        var path = options.SceneFile ?? ((JsonSceneSource)host.Scenes.Source).Files[host.Scene.BuildIndex];
        if (!path.EndsWith(LevelSceneFormat.Extension, StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine($"lowlight: --record-route: {path} is not a level file ({LevelSceneFormat.Extension}); only levels have route points");
            return ExitCode.BadInput;
        }
        string script;
        // Reading the level file is inside the try as well, so its ContentException is reported
        // like one from the recording.
        try { script = LevelRoute.Record(host, clock, options.FrameSeconds ?? HeadlessRunner.FrameSeconds, LevelFile.Read(path)); }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            // Only a RouteFailure carries a partial script, and the hint is printed only if that
            // script was written; the exit code is the same either way.
            if (e is RouteFailure failure && TryWrite(options.RouteFile! + ".failed", failure.PartialScript))
                stderr.WriteLine($"lowlight: the run as far as it went is in {options.RouteFile}.failed (replay it with --headless --input)");
            return ExitCode.BadInput;
        }
        // WriteAllText replaces a route file that already exists.
        try { File.WriteAllText(options.RouteFile!, script); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the route {options.RouteFile}: {e.Message}");
            return ExitCode.Failed;
        }
        stdout.WriteLine($"recorded {host.Clock.FrameCount} frames of {Path.GetFileName(path)} into {options.RouteFile}");
        return ExitCode.Ok;
    }

    static bool TryWrite(string path, string text)
    {
        try { File.WriteAllText(path, text); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
