/*
 * Renders a scripted run in a real window and writes its final picture to disk. Run first rejects
 * what can be judged without a window (file name, input script, display), then opens the window,
 * starts the host and steps it one frame at a time. Save reads the picture back, so it has to be
 * called after the renderer has drawn and before EndDrawing. Bad options, or a host that does not
 * start, give BadInput; a missing display or an unsaved picture gives Failed.
 */
using Lowlight.Desktop.Rendering;
using Lowlight.Engine;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>
/// --screenshot: the game window at a fixed size, driven like the headless runner (a fixed 1/60 s clock, scripted
/// input, no sound), so the same options always draw the same picture; the last frame is saved as a PNG. The window
/// is 1280 x 720 unless --window-size says otherwise.
/// </summary>
public static class ScreenshotRunner
{
    public const int Width = 1280;
    public const int Height = 720;

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        var file = options.ScreenshotFile!;
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine($"lowlight: --screenshot {file}: the picture is saved as PNG, so the name must end in .png");
            return ExitCode.BadInput;
        }
        if (!HeadlessRunner.TryLoadInput(options, stderr, out var script)) return ExitCode.BadInput;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine($"lowlight: --screenshot draws in a window, which cannot be opened: {noDisplay}; "
                + "run it inside xvfb-run, or try --headless");
            return ExitCode.Failed;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags only while it opens the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        var (width, height) = options.WindowSize ?? (Width, Height);
        Raylib.InitWindow(width, height, WindowRunner.Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: --screenshot needs a display for its window (under CI, run it inside xvfb-run)");
            return ExitCode.Failed;
        }
        // From here the window is open, so every return passes through the finally that closes it.
        try
        {
            var clock = new ManualRealTime();
            if (!HostFactory.TryStart(options, clock, log, options.PrefsFile, new SilentAudioOutput(), stderr, out var host))
                return ExitCode.BadInput;
            // Declared inside the try so that it is disposed before the finally closes the window.
            using var renderer = new SceneRenderer();
            WindowRunner.WarnIfUnlit(renderer, log);
            // Takes the size the window really got, which can differ from the one asked for.
            host.ScreenSize = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var frames = options.Frames ?? 0;
            var saved = false;
            var meter = new FrameMeter();
            for (var frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                // The script is fed and the clock moved before Frame, so the game sees this
                // frame's input and time in the same step.
                script?.Feed(frame, host.Input);
                clock.Advance(HeadlessRunner.FrameSeconds);
                meter.Begin();
                host.Frame();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                // With 3 frames asked for, frame 3 is saved; if the game quits during frame 2,
                // that one is saved and the loop ends.
                if (frame == frames || host.QuitRequested) saved = Save(file, stderr);
                Raylib.EndDrawing();
                meter.End();
            }
            // With zero frames the loop never runs, so the scene is drawn once as it started,
            // without stepping the game.
            if (frames == 0)
            {
                Raylib.BeginDrawing();
                renderer.Draw(host);
                saved = Save(file, stderr);
                Raylib.EndDrawing();
            }
            if (!saved) return ExitCode.Failed;
            log.Info($"drew {host.Clock.FrameCount} frames into {file}; {meter.Summary()}");
            return ExitCode.Ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The frame being drawn, read back before it is shown.</summary>
    static bool Save(string file, TextWriter stderr)
    {
        // Raylib batches flat shapes and text until the frame ends; draw them now so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder != null) Directory.CreateDirectory(folder);
            // ExportImage reports failure by returning false, which falls through to the message
            // after the finally.
            if (Raylib.ExportImage(image, file)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the screenshot {file}: {e.Message}");
            return false;
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
        stderr.WriteLine($"lowlight: cannot write the screenshot {file}");
        return false;
    }
}
