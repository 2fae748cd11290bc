/*
 * Measures real frame times of the windowed game and prints them as one line of figures. Run
 * checks the input script and the display before it opens a window, starts the host and renderer,
 * then steps through warm-up and timed frames, collecting milliseconds. Report sorts those and
 * reads the median and 95th percentile through Percentile. The game's clock moves by a fixed step
 * while stopwatches and processor clocks do the measuring, so a slow machine changes the figures
 * but not the simulated time per frame.
 */
using System.Diagnostics;
using Lowlight.Desktop.Rendering;
using Raylib_cs;
using Lowlight.Desktop.Settings;
using Lowlight.Desktop.Window;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// --bench-render: the game in a window without vsync, on a fixed 1/60 s clock (so every run draws the same frames),
/// timing each whole frame (the engine's frame, drawing, and the swap) and printing the median, the 95th percentile,
/// the worst frame and the frames per second at the median. The first frames (shader build, first uploads) are
/// left out of the figures and reported on their own.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Added to the frames asked for: with --frames 100 the loop runs to frame 130 and times frames
    /// 31 to 130.
    /// </summary>
    public const int WarmUpFrames = 30;

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        if (!HeadlessRunner.TryLoadInput(options, stderr, out var script)) return ExitCode.BadInput;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine($"lowlight: --bench-render draws in a window, which cannot be opened: {noDisplay}; run it inside xvfb-run");
            return ExitCode.Failed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = options.WindowSize ?? (ScreenshotRunner.Width, ScreenshotRunner.Height);
        PaintedPatterns.Start();
        SmoothEdges.OpenWindow(width, height, WindowRunner.Title, 0, options.Settings.Apply(new DesktopSettings()).Antialias, log);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: --bench-render needs a display for its window");
            return ExitCode.Failed;
        }
        // From here the window is open, so a failed start, an exception and a normal end must all
        // pass through the finally that closes it.
        try
        {
            var clock = new ManualRealTime();
            var settings = options.Settings.Apply(new DesktopSettings());
            // Runs from before the host starts until frame 1 has been swapped, so start-up covers
            // loading the scene and creating the renderer, but not opening the window.
            var firstFrame = Stopwatch.StartNew();
            if (!HostFactory.TryStart(options, clock, log, options.PrefsFile, new SilentAudioOutput(), stderr, out var host, new ScreenSize(width, height), settings))
                return ExitCode.BadInput;
            using var renderer = new SceneRenderer { Assist = settings.Assist, Cones = settings.Cones };
            WindowRunner.WarnIfUnlit(renderer, log);
            var frames = options.Frames ?? 0;
            var times = new List<double>(frames);
            var watch = new Stopwatch();
            var startUp = 0.0;
            var sinceProcessStart = 0.0;
            var processorAtStart = TimeSpan.Zero;
            // While this is null the subtraction after the loop gives null too, and the report
            // leaves out the drawing thread's figure.
            double? threadAtStart = null;
            double engineMs = 0, collectMs = 0;
            for (var frame = 1; frame <= frames + WarmUpFrames && !host.QuitRequested; frame++)
            {
                // Fed before the stopwatch restarts, so scripted input is there for this frame but
                // its cost is not counted.
                script?.Feed(frame, host.Input);
                watch.Restart();
                clock.Advance(HeadlessRunner.FrameSeconds);
                host.Frame();
                // The readings of one frame are cumulative: 4 ms here, 6 ms after collecting and
                // 10 ms after the swap mean 4 ms of engine, 2 ms of collection and 4 ms of drawing
                // and swapping.
                var engine = watch.Elapsed.TotalMilliseconds;
                renderer.Collect(host);
                var collected = watch.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                renderer.DrawCollected(host);
                Raylib.EndDrawing();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (frame > WarmUpFrames) (engineMs, collectMs) = (engineMs + engine, collectMs + collected - engine);
                if (frame == 1) (startUp, sinceProcessStart) = (firstFrame.Elapsed.TotalMilliseconds, SinceProcessStart());
                if (frame > WarmUpFrames) times.Add(ms);
                // Read at the end of the last warm-up frame, so the differences taken after the
                // loop leave out start-up and warm-up work.
                if (frame == WarmUpFrames) (processorAtStart, threadAtStart) = (Process.GetCurrentProcess().TotalProcessorTime, ThreadClock.Milliseconds());
            }
            var thread = ThreadClock.Milliseconds() - threadAtStart;
            // The processor time of all threads (software GL draws on many), as the render baseline reports it.
            var processor = (Process.GetCurrentProcess().TotalProcessorTime - processorAtStart).TotalMilliseconds / Math.Max(1, times.Count);
            stdout.WriteLine(Report(options.SceneFile ?? $"scene {options.Scene ?? 0}", width, height, times, startUp)
                + string.Create(System.Globalization.CultureInfo.InvariantCulture, $" ({sinceProcessStart:0} ms from the process's start); processor time {processor:0.0} ms per frame"
                    + $"; the engine's frame {engineMs / Math.Max(1, times.Count):0.00} ms and the renderer's collection {collectMs / Math.Max(1, times.Count):0.00} ms of it")
                + (thread is { } threadMs ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; the drawing thread {threadMs / Math.Max(1, times.Count):0.0} ms") : ""));
            return ExitCode.Ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Wall-clock time since the operating system started the process, so it includes what ran
    /// before Run was called.
    /// </summary>
    static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    public static string Report(string what, int width, int height, List<double> times, double startUpMs)
    {
        // Must come before the figures: with an empty list both the clamp in Percentile and the
        // read of the last element would throw.
        if (times.Count == 0) return $"{what} at {width}x{height}: no frames timed (give --frames N)";
        var sorted = times.Order().ToArray();
        var median = Percentile(sorted, 0.5);
        var p95 = Percentile(sorted, 0.95);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return string.Create(culture,
            $"{what} at {width}x{height}, {sorted.Length} frames: median {median:0.00} ms ({1000.0 / median:0} fps), 95th percentile {p95:0.00} ms, worst {sorted[^1]:0.00} ms; start-up to the first frame {startUpMs:0} ms");
    }

    /// <summary>The value below which the share <paramref name="p"/> of the sorted values lie (nearest rank).</summary>
    public static double Percentile(double[] sorted, double p)
    {
        // Needs a non-empty array in ascending order. Of 10 values, 0.5 gives index 4 (the fifth
        // value, with no averaging of the middle two) and 0.95 gives ceil(9.5) - 1 = 9, the last.
        // The clamp keeps a share of 0 from giving index -1.
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
