using Lowlight.Desktop.Audio;
using Lowlight.Desktop.Input;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>
/// The game in a window: the host is made exactly as for headless runs, but on the machine's clock, with sound and
/// the real input devices. F11 toggles fullscreen; the window's size and mode are kept in the settings file.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Lowlight";

    public static int Play(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine($"lowlight: the game window cannot be opened: {noDisplay}; try --headless");
            return ExitCode.Failed;
        }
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
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowSide, DesktopSettings.MinWindowSide);
        if (settings.Fullscreen) ToggleFullscreen(ref settings);

        var audio = RaylibAudioOutput.OpenOrSilent(log, settings.MasterVolume);
        try
        {
            if (!HostFactory.TryStart(options, new StopwatchRealTime(), log, options.PrefsFile ?? Preferences.DefaultPath(), audio, stderr, out var host,
                    new ScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()))))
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
            var minimised = false;
            while (!Raylib.WindowShouldClose() && !host.QuitRequested && !stopRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen(ref settings);
                // A minimised window is the desktop's "app in the background".
                if (Raylib.IsWindowMinimized() != minimised) host.SetAppPaused(minimised = !minimised);
                devices.Feed(host.Input);
                if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
                    host.ScreenSize = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                meter.Begin();
                host.Frame();
                (audio as RaylibAudioOutput)?.Update();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                Raylib.EndDrawing();
                meter.End();
            }
            if (!settings.Fullscreen) settings = settings.WithWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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

    static void ToggleFullscreen(ref DesktopSettings settings)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Remember the windowed size to come back to, then fill the monitor at its own resolution.
            settings = settings.WithWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) with { Fullscreen = true };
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

    internal static void WarnIfUnlit(SceneRenderer renderer, ILog log)
    {
        if (!renderer.ShaderReady) log.Warn("the lighting shader did not build (OpenGL 3.3 is needed); surfaces are drawn unlit");
    }
}
