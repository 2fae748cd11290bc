using Lowlight.Desktop.Rendering;
using Raylib_cs;
using Lowlight.Desktop.Settings;
using Lowlight.Desktop.Window;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Commands;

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
        var (width, height) = options.WindowSize ?? (Width, Height);
        PaintedPatterns.Start();
        SmoothEdges.OpenWindow(width, height, WindowRunner.Title, 0, options.Settings.Apply(new DesktopSettings()).Antialias, log);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("lowlight: --screenshot needs a display for its window (under CI, run it inside xvfb-run)");
            return ExitCode.Failed;
        }
        try
        {
            if (options.ReplayFile != null) return ReplayShot(options, log, stderr, width, height, file);
            var clock = new ManualRealTime();
            // The captions hear what the game plays, though nothing is played aloud.
            var heard = new Audio.HeardSounds(new SilentAudioOutput());
            if (!HostFactory.TryStart(options, clock, log, options.PrefsFile, heard, stderr, out var host,
                    new ScreenSize(width, height), options.Settings.Apply(new DesktopSettings())))
                return ExitCode.BadInput;
            var settings = options.Settings.Apply(new DesktopSettings());
            foreach (var (name, label) in Input.KeyNames.Labels(settings.Keys)) host.Input.SetLabel(name, label);
            var captions = new Hud.Captions();
            using var renderer = new SceneRenderer { Assist = settings.Assist, Cones = settings.Cones, Aids = ViewAids.Of(settings, captions) };
            WindowRunner.WarnIfUnlit(renderer, log);
            // The settings screen shows as in the window when the game asks for it, so it can be pictured too.
            var screen = new Settings.SettingsScreen();
            // Attempts are kept beside --prefs (in memory without it); the ghost is that folder's best run.
            var replays = new WindowReplays(host, options, log, options.PrefsFile == null ? null : Game.Replays.ReplayStore.FolderBeside(options.PrefsFile)) { GhostOn = settings.Ghost };
            void Draw()
            {
                if (replays.Viewer is { } viewer) WindowReplays.DrawViewer(viewer, renderer, host.ScreenSize);
                else renderer.Draw(host);
                if (screen.IsOpen) screen.Draw(settings, host.ScreenSize, renderer.Font);
            }
            using var target = new ShotTarget(width, height, log);
            var frames = options.Frames ?? 0;
            var saved = false;
            var meter = new FrameMeter();
            for (var frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                script?.Feed(frame, host.Input);
                clock.Advance(HeadlessRunner.FrameSeconds);
                meter.Begin();
                if (replays.Viewer is { } viewer) viewer.Advance(HeadlessRunner.FrameSeconds);
                else
                {
                    replays.BeforeFrame();
                    host.Frame();
                    replays.AfterFrame();
                    WindowRunner.HearCaptions(captions, heard, host);
                    renderer.Ghost = replays.Ghost;
                }
                if (host.SettingsRequested) screen.Open();
                var last = frame == frames || host.QuitRequested;
                saved = target.Draw(Draw, last ? file : null, stderr) || saved;
                meter.End();
            }
            if (frames == 0) saved = target.Draw(Draw, file, stderr);
            if (!saved) return ExitCode.Failed;
            log.Info($"drew {host.Clock.FrameCount} frames into {file}; {meter.Summary()}");
            return ExitCode.Ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>--screenshot with --replay: the replay in its viewer, each drawn frame 1/60 s of its time.</summary>
    static int ReplayShot(RunOptions options, ILog log, TextWriter stderr, int width, int height, string file)
    {
        if (!Replays.ReplayHost.TryLoad(options.ReplayFile!, stderr, out var replay)) return ExitCode.BadInput;
        var size = new ScreenSize(width, height);
        var viewer = ReplayViewer.Open(replay, options, log, stderr, size);
        if (viewer == null) return ExitCode.BadInput;
        var settings = options.Settings.Apply(new DesktopSettings());
        viewer.TextScale = Accessibility.TextScale(settings);
        using var renderer = new SceneRenderer { Assist = settings.Assist, Cones = settings.Cones };
        using var target = new ShotTarget(width, height, log);
        var frames = Math.Max(1, options.Frames ?? 1);
        var saved = false;
        for (var frame = 1; frame <= frames; frame++)
        {
            viewer.Advance(HeadlessRunner.FrameSeconds);
            saved = target.Draw(() => WindowReplays.DrawViewer(viewer, renderer, size), frame == frames ? file : null, stderr) || saved;
        }
        viewer.Host.Preferences.Dispose();
        if (!saved) return ExitCode.Failed;
        log.Info($"drew the replay to its frame {viewer.Playback.Frame} of {replay.Frames} into {file}");
        return ExitCode.Ok;
    }

    /// <summary>
    /// Where a screenshot is drawn: the window itself, multisampled, when it fits on the monitor; otherwise a picture
    /// of the same size off screen, because the part of a window beyond the monitor's edge reads back undefined.
    /// </summary>
    sealed class ShotTarget : IDisposable
    {
        readonly RenderTexture2D? texture;

        public ShotTarget(int width, int height, ILog log)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return;
            texture = Raylib.LoadRenderTexture(width, height);
            log.Info($"the {width}x{height} picture is larger than the {monitorWidth}x{monitorHeight} monitor, so it is drawn off screen (without multisampling)");
        }

        /// <summary>Draws one frame; with a file, saves it there and tells whether that worked.</summary>
        public bool Draw(Action draw, string? file, TextWriter stderr)
        {
            var saved = false;
            Raylib.BeginDrawing();
            if (texture is { } target)
            {
                Raylib.BeginTextureMode(target);
                draw();
                Raylib.EndTextureMode();
                if (file != null)
                {
                    var image = Raylib.LoadImageFromTexture(target.Texture);
                    Raylib.ImageFlipVertical(ref image); // textures are stored bottom row first
                    // Blended shadows and beams leave the texture's alpha below 1; the window shows it opaque.
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                    saved = Save(image, file, stderr);
                }
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
                    new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0f, Color.White);
            }
            else
            {
                draw();
                if (file != null)
                {
                    // Raylib batches flat shapes and text until the frame ends; draw them now so the picture has them.
                    Rlgl.DrawRenderBatchActive();
                    saved = Save(Raylib.LoadImageFromScreen(), file, stderr);
                }
            }
            Raylib.EndDrawing();
            return saved;
        }

        public void Dispose()
        {
            if (texture is { } target) Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Writes the picture as a PNG and frees it.</summary>
    static bool Save(Image image, string file, TextWriter stderr)
    {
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
}
