using Lowlight.Engine.Audio;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Commands;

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
        var clock = new ManualRealTime();
        if (!TryLoadInput(options, stderr, out var input)
            || !HostFactory.TryStart(options, clock, log, options.PrefsFile, new SilentAudioOutput(), stderr, out var host))
            return ExitCode.BadInput;
        var loadEvents = host.Events.Items.ToList();

        TraceWriter trace;
        try
        {
            // Closed inside the try: its last lines are written then, and that can fail too (a full disk).
            using var traceFile = options.TraceFile is null or "-" ? null : new StreamWriter(options.TraceFile);
            using var piped = options.TraceFile == "-" && ReferenceEquals(stdout, Console.Out) ? StandardOutput.Open() : null;
            trace = new TraceWriter(options.TraceFile == "-" ? piped ?? stdout : traceFile, stderr);

            var frames = options.Frames ?? 0;
            var frameSeconds = options.FrameSeconds ?? FrameSeconds;
            for (var frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                input?.Feed(frame, host.Input);
                clock.Advance(frameSeconds);
                host.Frame();
                trace.WriteFrame(host, frame == 1 ? loadEvents : null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the trace {options.TraceFile}: {e.Message}");
            return ExitCode.Failed;
        }
        finally
        {
            // Every frame saved its changes; the lock goes now, not when the process ends (tests run many in one).
            host.Preferences.Dispose();
        }
        log.Info($"ran {host.Clock.FrameCount} frames; now in scene {host.Scene.BuildIndex} ({host.Scene.Name})");
        // Enough to repeat the run: the same scene, input, seed and frame length give the same trace and hash.
        log.Info($"seed {options.Seed}; trace hash {trace.Hash()}");
        if (trace.Failures > 0)
        {
            stderr.WriteLine($"lowlight: {trace.Failures} number(s) in the trace were not finite");
            return ExitCode.Failed;
        }
        if (host.Scenes.FailedLoads > 0)
        {
            stderr.WriteLine($"lowlight: {host.Scenes.FailedLoads} scene load(s) failed during the run (see the errors above)");
            return ExitCode.Failed;
        }
        return ExitCode.Ok;
    }

    /// <summary>The --input script, if any; false with the reason on <paramref name="stderr"/> when it cannot be read.</summary>
    internal static bool TryLoadInput(RunOptions options, TextWriter stderr, out InputScriptDriver? input)
    {
        input = null;
        if (options.InputFile == null) return true;
        try
        {
            var script = InputScript.Load(options.InputFile);
            script.CheckNames(Game.Core.InputNames.All);
            input = new InputScriptDriver(script);
            return true;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return false;
        }
    }
}
