using Lowlight.Desktop.Audio;
using Lowlight.Desktop.Input;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>
/// The game in a window: the host is made exactly as for headless runs, but on the machine's clock, with sound and
/// the real input devices. --screenshot runs the same window on a fixed 1/60 s clock with scripted input instead,
/// and saves the last frame as a PNG.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Lowlight";
    public const int ScreenshotWidth = 1280;
    public const int ScreenshotHeight = 720;

    public static int Play(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        var settingsPath = DesktopSettings.DefaultPath();
        var settings = DesktopSettings.Load(settingsPath, log);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.WindowWidth, settings.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: the game window could not be opened (is there a display?); try --headless");
            return ExitCode.Failed;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; the close button quits
        if (settings.Fullscreen) ToggleFullscreen(ref settings);

        var audio = RaylibAudioOutput.OpenOrSilent(log, settings.MasterVolume);
        try
        {
            if (!TryCreateHost(options, new StopwatchRealTime(), log, options.PrefsFile ?? Preferences.DefaultPath(), audio, stderr, out var host))
                return ExitCode.BadInput;
            using var renderer = new SceneRenderer();
            WarnIfUnlit(renderer, log);
            var devices = new DeviceInput();
            var meter = new FrameMeter();
            // A session that ends (logout, Ctrl+C, kill) closes the window the same way as its close button.
            var stopRequested = false;
            void RequestStop(PosixSignalContext context) { context.Cancel = true; stopRequested = true; }
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
            while (!Raylib.WindowShouldClose() && !host.QuitRequested && !stopRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen(ref settings);
                devices.Feed(host.Input);
                host.ScreenSize = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                meter.Begin();
                host.Frame();
                (audio as RaylibAudioOutput)?.Update();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                Raylib.EndDrawing();
                meter.End();
            }
            if (!settings.Fullscreen)
                settings = settings with { WindowWidth = Raylib.GetScreenWidth(), WindowHeight = Raylib.GetScreenHeight() };
            settings.Save(settingsPath, log);
            log.Info(meter.Summary());
            return ExitCode.Ok;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    public static int Screenshot(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new WriterLog(stderr);
        var file = options.ScreenshotFile!;
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine($"lowlight: --screenshot {file}: the picture is saved as PNG, so the name must end in .png");
            return ExitCode.BadInput;
        }
        InputScriptDriver? script = null;
        try
        {
            if (options.InputFile != null) script = new InputScriptDriver(InputScript.Load(options.InputFile));
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return ExitCode.BadInput;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(ScreenshotWidth, ScreenshotHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: --screenshot needs a display for its window (under CI, run it inside xvfb-run)");
            return ExitCode.Failed;
        }
        try
        {
            var clock = new ManualRealTime();
            if (!TryCreateHost(options, clock, log, options.PrefsFile, new SilentAudioOutput(), stderr, out var host))
                return ExitCode.BadInput;
            using var renderer = new SceneRenderer();
            WarnIfUnlit(renderer, log);
            host.ScreenSize = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var frames = options.Frames ?? 0;
            var saved = false;
            var meter = new FrameMeter();
            for (var frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                script?.Feed(frame, host.Input);
                clock.Advance(HeadlessRunner.FrameSeconds);
                meter.Begin();
                host.Frame();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                if (frame == frames || host.QuitRequested) saved = Save(file, stderr);
                Raylib.EndDrawing();
                meter.End();
            }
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

    static bool TryCreateHost(RunOptions options, IRealTimeSource clock, ILog log, string? prefsPath, IAudioOutput audio,
        TextWriter stderr, out GameHost host)
    {
        host = null!;
        JsonSceneSource scenes;
        try { (host, scenes) = HostFactory.Create(options, clock, log, prefsPath, audio); }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return false;
        }
        return HeadlessRunner.LoadFirstScene(host, scenes, options, stderr);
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
            if (Raylib.ExportImage(image, file)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"lowlight: cannot write the screenshot {file}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        stderr.WriteLine($"lowlight: cannot write the screenshot {file}");
        return false;
    }

    static void ToggleFullscreen(ref DesktopSettings settings)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Remember the windowed size to come back to, then fill the monitor at its own resolution.
            settings = settings with { WindowWidth = Raylib.GetScreenWidth(), WindowHeight = Raylib.GetScreenHeight(), Fullscreen = true };
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
            settings = settings with { Fullscreen = false };
        }
    }

    static void WarnIfUnlit(SceneRenderer renderer, ILog log)
    {
        if (!renderer.ShaderReady) log.Warn("the lighting shader did not build (OpenGL 3.3 is needed); surfaces are drawn unlit");
    }
}
