using Lowlight.Desktop.Replays;
using Lowlight.Engine.Replays;
using Lowlight.Game.Replays;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// --replay FILE --headless: plays a replay back without a window, at the frame lengths it was made with, prints how
/// it ended and (with --trace) writes its trace, so its trace hash can be set beside the attempt's. Exit 1 when it
/// ends otherwise than it was recorded to.
/// </summary>
public static class ReplayCommand
{
    public static int RunHeadless(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        if (!ReplayHost.TryLoad(options.ReplayFile!, stderr, out var replay)
            || !ReplayHost.TryStart(replay, options, log, stderr, out var playback))
            return ExitCode.BadInput;
        var host = playback.Host;
        var loadEvents = host.Events.Items.ToList();
        var watch = AttemptWatch.Of(host.Scene);
        TraceWriter trace;
        ReplayOutcome? outcome = null;
        var endedAt = 0;
        try
        {
            using var traceFile = options.TraceFile is null or "-" ? null : new StreamWriter(options.TraceFile);
            using var piped = options.TraceFile == "-" && ReferenceEquals(stdout, Console.Out) ? StandardOutput.Open() : null;
            trace = new TraceWriter(options.TraceFile == "-" ? piped ?? stdout : traceFile, stderr);
            while (!playback.Finished && !host.QuitRequested)
            {
                playback.Step();
                trace.WriteFrame(host, playback.Frame == 1 ? loadEvents : null);
                if (outcome == null && watch?.Outcome is { } o) (outcome, endedAt) = (o, playback.Frame);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the trace {options.TraceFile}: {e.Message}");
            return ExitCode.Failed;
        }
        finally { host.Preferences.Dispose(); }

        log.Info($"seed {replay.Seed}; trace hash {trace.Hash()}");
        var recorded = $"{Word(replay.Outcome)} at frame {replay.Frames} ({replay.Seconds:0.00} s)";
        if (outcome == replay.Outcome && endedAt == replay.Frames)
        {
            // A trace on standard output keeps it to itself.
            (options.TraceFile == "-" ? stderr : stdout).WriteLine($"replay of {replay.Describe()}: {recorded}, as it was played");
            return trace.Failures > 0 ? ExitCode.Failed : ExitCode.Ok;
        }
        var played = outcome == null ? $"had not ended by frame {playback.Frame}" : $"{Word(outcome.Value)} at frame {endedAt}";
        stderr.WriteLine($"lowlight: the replay of {replay.Describe()} was recorded {recorded}, but played back it {played}");
        return ExitCode.Failed;
    }

    public static string Word(ReplayOutcome outcome) => outcome == ReplayOutcome.Completed ? "completed" : "failed";
}
