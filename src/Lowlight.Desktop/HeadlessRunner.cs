using Lowlight.Engine;

namespace Lowlight.Desktop;

/// <summary>
/// Runs the game without a window: a fixed 1/60 s frame on a manual clock, scripted input, a JSON Lines trace.
/// The same scene, input and seed always give the same run. Progress is kept in memory unless --prefs names a file,
/// so trial runs never touch the player's own progress.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        InputScriptDriver? input = null;
        GameHost host;
        JsonSceneSource scenes;
        var clock = new ManualRealTime();
        try
        {
            if (options.InputFile != null) input = new InputScriptDriver(InputScript.Load(options.InputFile));
            (host, scenes) = HostFactory.Create(options, clock, log, options.PrefsFile);
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }

        if (!LoadFirstScene(host, scenes, options, stderr)) return ExitCode.BadInput;
        var loadEvents = host.Events.Items.ToList();

        TextWriter? traceFile = null;
        try
        {
            TraceWriter? trace = null;
            if (options.TraceFile == "-") trace = new TraceWriter(stdout);
            else if (options.TraceFile != null) trace = new TraceWriter(traceFile = new StreamWriter(options.TraceFile));

            var frames = options.Frames ?? 0;
            for (var frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                input?.Feed(frame, host.Input);
                clock.Advance(FrameSeconds);
                host.Frame();
                trace?.WriteFrame(host, frame == 1 ? loadEvents : null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the trace {options.TraceFile}: {e.Message}");
            return ExitCode.Failed;
        }
        finally
        {
            traceFile?.Dispose();
        }
        log.Info($"ran {host.Clock.FrameCount} frames; now in scene {host.Scene.BuildIndex} ({host.Scene.Name})");
        return ExitCode.Ok;
    }

    static bool LoadFirstScene(GameHost host, JsonSceneSource scenes, RunOptions options, TextWriter stderr)
    {
        var before = host.Scene;
        if (options.SceneFile != null)
        {
            host.Scenes.LoadFileNow(options.SceneFile);
        }
        else
        {
            var index = options.Scene ?? 0;
            if (index >= scenes.Count)
            {
                stderr.WriteLine($"lowlight: --scene {index}: the build list holds scenes 0 to {scenes.Count - 1}");
                return false;
            }
            host.Scenes.LoadNow(index);
        }
        // A scene that fails to build is not entered; the loader has logged why.
        return !ReferenceEquals(before, host.Scene);
    }
}
