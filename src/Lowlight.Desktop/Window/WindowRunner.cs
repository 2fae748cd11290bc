using Lowlight.Desktop.Audio;
using Lowlight.Desktop.Input;
using Lowlight.Desktop.Rendering;
using Lowlight.Desktop.Settings;
using System.Runtime.InteropServices;
using Raylib_cs;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Window;

/// <summary>
/// The game in a window: the host is made exactly as for headless runs, but on the machine's clock, with sound and
/// the real input devices. F11 toggles fullscreen, F10 (or the pause panel's SETTINGS) opens the settings screen;
/// the settings are kept in the settings file and saved when they change and when the window closes. The first start
/// asks whether advertising may be shown.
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
        // What the file holds, and what is in force: the file under this run's command-line settings.
        var saved = DesktopSettings.Load(settingsPath, log);
        var settings = options.Settings.Apply(saved);
        // --replay: a replay that cannot be played is refused before the window opens.
        ReplayViewer? replayOnly = null;
        if (options.ReplayFile != null)
        {
            if (!Replays.ReplayHost.TryLoad(options.ReplayFile, stderr, out var replay)) return ExitCode.BadInput;
            // The window opens at the size the attempt was played at, so what the game placed on screen stands where it stood.
            if (options.Settings.WindowSize == null)
                settings = settings.WithWindowSize(
                    Math.Clamp(replay.Screens[0].Size.Width, DesktopSettings.MinWindowSide, DesktopSettings.MaxWindowSide),
                    Math.Clamp(replay.Screens[0].Size.Height, DesktopSettings.MinWindowSide, DesktopSettings.MaxWindowSide));
            replayOnly = ReplayViewer.Open(replay, options, log, stderr, new ScreenSize(settings.WindowWidth, settings.WindowHeight));
            if (replayOnly == null) return ExitCode.BadInput;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Vsync) flags |= ConfigFlags.VSyncHint;
        PaintedPatterns.Start();
        SmoothEdges.OpenWindow(settings.WindowWidth, settings.WindowHeight, Title, flags, settings.Antialias, log);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: the game window could not be opened (is there a display?); try --headless");
            return ExitCode.Failed;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; the close button quits
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowSide, DesktopSettings.MinWindowSide);
        if (settings.Fullscreen) settings = EnterFullscreen(settings);

        var audio = RaylibAudioOutput.OpenOrSilent(log);
        var device = audio as RaylibAudioOutput;
        // The captions hear what the game plays, with a sound card or without one.
        var heard = new HeardSounds(audio);
        var captions = new Hud.Captions();
        device?.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
        GameHost? host = null;
        try
        {
            if (replayOnly != null) return ReplayOnly(replayOnly, log, settings, device);
            if (!HostFactory.TryStart(options, new StopwatchRealTime(), log, options.PrefsFile ?? Preferences.DefaultPath(), heard, stderr, out host,
                    new ScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight())), settings, new SystemDevice(log, () => { }))
                // Watching, a level that does not build yet opens with its error shown, and loads at its first good save.
                && !(options.Watch && host?.Scenes.LastLoadError != null))
                return ExitCode.BadInput;
            using var renderer = new SceneRenderer { Assist = settings.Assist, Cones = settings.Cones, Aids = ViewAids.Of(settings, captions) };
            WarnIfUnlit(renderer, log);
            var devices = new DeviceInput { Keys = settings.Keys, Sneak = settings.Sneak, View = host.View };
            var replays = new WindowReplays(host, options, log, Game.Replays.ReplayStore.FolderBeside(options.PrefsFile ?? Preferences.DefaultPath())) { GhostOn = settings.Ghost, TextScale = Accessibility.TextScale(settings) };
            var screen = new SettingsScreen();
            screen.Changed = changed =>
            {
                var before = settings;
                // Turning advertising on or off on the settings screen is the player's answer too.
                if (changed.Ads != before.Ads) AdConsent.Record(host, changed.Ads);
                settings = Apply(settings, changed, renderer, devices, device);
                renderer.Aids = ViewAids.Of(settings, captions);
                replays.GhostOn = settings.Ghost;
                replays.TextScale = Accessibility.TextScale(settings);
                GameDifficulty.Set(host, settings.Difficulty);
                saved = saved.Carry(before, settings);
                saved.Save(settingsPath, log);
            };
            var meter = new FrameMeter();
            // A session that ends (logout, Ctrl+C, kill) closes the window the same way as its close button.
            var stopRequested = false;
            void RequestStop(PosixSignalContext context) { context.Cancel = true; stopRequested = true; }
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
            // The first start in a window asks the player whether advertising may be shown, before the first frame
            // starts any network: the answer is the advertising setting and the stored consent.
            if (settings.Ads && AdConsent.Stored(host) == 0)
            {
                if (ConsentScreen.Ask(renderer.Font, () => stopRequested, Accessibility.TextScale(settings)) is not bool answer) return ExitCode.Ok;
                if (answer) AdConsent.Record(host, true);
                else screen.Changed(settings with { Ads = false });
                // The key that answered does not also press the title's first button.
                devices.IgnoreHeldKeys();
            }
            var watch = options.Watch ? new LevelWatch(host, options.Scene, options.SceneFile) : null;
            var minimised = false;
            while (!Raylib.WindowShouldClose() && !host.QuitRequested && !stopRequested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) screen.Changed!(settings with { Fullscreen = !settings.Fullscreen });
                // A minimised window is the desktop's "app in the background".
                if (Raylib.IsWindowMinimized() != minimised) host.SetAppPaused(minimised = !minimised);
                if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
                    host.ScreenSize = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // A replay on show takes the window; the game waits behind it, as it stood.
                if (replays.Viewer != null)
                {
                    replays.ViewerFrame(renderer, host.ScreenSize);
                    device?.Update();
                    if (replays.Viewer == null) devices.IgnoreHeldKeys();
                    continue;
                }
                // While the screen is open the game gets no input, so the Esc that closes it does not also pause.
                if (screen.IsOpen)
                {
                    screen.HandleInput(settings, host.ScreenSize);
                    if (!screen.IsOpen) devices.IgnoreHeldKeys();
                }
                else if (Raylib.IsKeyPressed(KeyboardKey.F10))
                {
                    host.Input.ReleaseAll();
                    screen.Open();
                }
                else
                {
                    devices.Feed(host.Input, host.Scene, host.ScreenSize);
                    FailScreenKeys.Feed(host.View, host.Input);
                }
                watch?.Poll(Raylib.GetTime());
                meter.Begin();
                replays.BeforeFrame();
                host.Frame();
                replays.AfterFrame();
                renderer.Ghost = replays.Ghost;
                HearCaptions(captions, heard, host);
                if (host.SettingsRequested)
                {
                    host.Input.ReleaseAll();
                    screen.Open();
                }
                device?.Update();
                Raylib.BeginDrawing();
                renderer.Draw(host);
                if (watch?.Error is { } error) WatchErrorPanel.Draw(error, watch.Loaded, host.ScreenSize, renderer.Font, Accessibility.TextScale(settings));
                if (screen.IsOpen) screen.Draw(settings, host.ScreenSize, renderer.Font);
                Raylib.EndDrawing();
                meter.End();
            }
            // The window's own size is remembered (a drag of its edge is a change of setting too).
            if (!settings.Fullscreen) saved = saved.Carry(settings, settings.WithWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            saved.Save(settingsPath, log);
            log.Info(meter.Summary());
            return ExitCode.Ok;
        }
        finally
        {
            // Progress is written at the end of every frame that changed it; this lets the file's lock go.
            host?.Preferences.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>--replay FILE in the window: the replay alone, until it is left or the window is closed.</summary>
    static int ReplayOnly(ReplayViewer viewer, ILog log, DesktopSettings settings, RaylibAudioOutput? device)
    {
        var size = new ScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        viewer.TextScale = Accessibility.TextScale(settings);
        using var renderer = new SceneRenderer { Assist = settings.Assist, Cones = settings.Cones, Aids = ViewAids.Of(settings, null) };
        WarnIfUnlit(renderer, log);
        var stopRequested = false;
        void RequestStop(PosixSignalContext context) { context.Cancel = true; stopRequested = true; }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        while (!Raylib.WindowShouldClose() && !viewer.Left && !stopRequested)
        {
            if (Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0) size = new ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            viewer.HandleInput(size);
            viewer.Advance(Raylib.GetFrameTime());
            device?.Update();
            Raylib.BeginDrawing();
            WindowReplays.DrawViewer(viewer, renderer, size);
            Raylib.EndDrawing();
        }
        viewer.Host.Preferences.Dispose();
        return ExitCode.Ok;
    }

    /// <summary>Puts <paramref name="changed"/> into force at once: window, vsync, volumes, keys, the cones and the assist view.</summary>
    static DesktopSettings Apply(DesktopSettings old, DesktopSettings changed, SceneRenderer renderer, DeviceInput devices, RaylibAudioOutput? audio)
    {
        if (changed.Fullscreen != old.Fullscreen)
            changed = changed.Fullscreen ? EnterFullscreen(changed) : LeaveFullscreen(changed);
        else if (!changed.Fullscreen && (changed.WindowWidth, changed.WindowHeight) != (old.WindowWidth, old.WindowHeight))
            Raylib.SetWindowSize(changed.WindowWidth, changed.WindowHeight);
        if (changed.Vsync != old.Vsync)
        {
            if (changed.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        audio?.SetVolumes(changed.MasterVolume, changed.MusicVolume, changed.EffectsVolume);
        devices.Keys = changed.Keys;
        devices.Sneak = changed.Sneak;
        renderer.Assist = changed.Assist;
        renderer.Cones = changed.Cones;
        return changed;
    }

    /// <summary>Brings the captions up to this frame's sounds, heard from the player (from the camera outside a level).</summary>
    internal static void HearCaptions(Hud.Captions captions, HeardSounds heard, GameHost host) =>
        captions.Update(heard, host.View.InLevel ? host.View.PlayerPosition : heard.ListenerPosition, host.Clock.RealDeltaTime);

    static DesktopSettings EnterFullscreen(DesktopSettings settings)
    {
        if (Raylib.IsWindowFullscreen()) return settings with { Fullscreen = true };
        // Remember the windowed size to come back to, then fill the monitor at its own resolution.
        var windowed = Raylib.IsWindowReady() && Raylib.GetScreenWidth() > 0 ? settings.WithWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : settings;
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
        return windowed with { Fullscreen = true };
    }

    static DesktopSettings LeaveFullscreen(DesktopSettings settings)
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
        return settings with { Fullscreen = false };
    }

    internal static void WarnIfUnlit(SceneRenderer renderer, ILog log)
    {
        if (!renderer.ShaderReady) log.Warn("the lighting shader did not build (OpenGL 3.3 is needed); surfaces are drawn unlit");
    }
}
