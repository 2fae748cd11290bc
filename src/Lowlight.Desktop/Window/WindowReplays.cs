using System.Globalization;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Lowlight.Game.Replays;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>
/// The window's replays: every attempt at a level is recorded and kept (<see cref="ReplayStore"/>, in a "replays"
/// folder beside the progress file), WATCH REPLAY opens a <see cref="ReplayViewer"/> on the attempt just ended while
/// the game waits behind it, and with the ghost setting on the level's best run is followed for the renderer.
/// </summary>
public sealed class WindowReplays
{
    readonly GameHost host;
    readonly RunOptions options;
    readonly ILog log;
    readonly AttemptRecorder recorder;
    readonly GhostTrack ghost;
    readonly Dictionary<(int, string?), string?> levelHashes = new();

    /// <param name="folder">Where the replays are kept; null keeps them in memory.</param>
    public WindowReplays(GameHost host, RunOptions options, ILog log, string? folder)
    {
        this.host = host;
        this.options = options;
        this.log = log;
        Store = new ReplayStore(folder, log);
        recorder = new AttemptRecorder(host, HashOf);
        ghost = new GhostTrack(BestOf);
    }

    public ReplayStore Store { get; }
    /// <summary>The replay on show, while one is.</summary>
    public ReplayViewer? Viewer { get; private set; }
    public bool GhostOn { get; set; }

    /// <summary>The ghost for the renderer this frame, or null.</summary>
    public GhostFigure.Pose? Ghost => ghost.Pose is { } pose ? new GhostFigure.Pose(pose, ghost.Stride) : null;

    public void BeforeFrame() => recorder.BeforeFrame();

    /// <summary>After the game's frame: keeps an attempt that ended, moves the ghost, opens a replay asked for.</summary>
    public void AfterFrame()
    {
        if (recorder.AfterFrame() is { } ended)
            Store.Keep(ended with { Recorded = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) });
        ghost.Follow(GhostOn ? recorder.Level : null);
        if (host.ReplayRequested && Store.Last is { } last)
        {
            var errors = new StringWriter();
            Viewer = ReplayViewer.Open(last, options, log, errors, host.ScreenSize);
            if (Viewer == null) log.Warn(errors.ToString().Trim());
            else host.Input.ReleaseAll();
        }
    }

    /// <summary>A frame of the replay on show: its controls, its game's frames, its picture.</summary>
    public void ViewerFrame(SceneRenderer renderer, ScreenSize window)
    {
        var viewer = Viewer!;
        viewer.HandleInput(window);
        viewer.Advance(Raylib.GetFrameTime());
        Raylib.BeginDrawing();
        DrawViewer(viewer, renderer, window);
        Raylib.EndDrawing();
        if (viewer.Left) Close();
    }

    public void Close()
    {
        Viewer?.Host.Preferences.Dispose();
        Viewer = null;
    }

    /// <summary>Draws the replay's game at the window's size, then puts back the size it is played at (between BeginDrawing and EndDrawing).</summary>
    public static void DrawViewer(ReplayViewer viewer, SceneRenderer renderer, ScreenSize window)
    {
        var played = viewer.Host.ScreenSize;
        viewer.Host.ScreenSize = window;
        var ghost = renderer.Ghost;
        renderer.Ghost = null;
        renderer.Draw(viewer.Host);
        viewer.Draw(renderer.Font);
        renderer.Ghost = ghost;
        viewer.Host.ScreenSize = played;
    }

    /// <summary>The content hash of a level, worked out once per level and run (the content does not change under a run, but for --watch).</summary>
    string HashOf(Engine.Scenes.Scene scene)
    {
        if (options.Watch) return LevelFingerprint.Of(host.Content, scene.BuildIndex, scene.File);
        var key = (scene.BuildIndex, scene.File);
        if (!levelHashes.TryGetValue(key, out var hash)) levelHashes[key] = hash = LevelFingerprint.Of(host.Content, scene.BuildIndex, scene.File);
        return hash!;
    }

    /// <summary>The level's best run, if it was made with the content the level has now (a ghost through moved walls is no help).</summary>
    Replay? BestOf(AttemptWatch level)
    {
        var best = Store.BestOf(level.Scene.BuildIndex, level.Scene.File);
        if (best == null) return null;
        try { return best.ContentHash == HashOf(level.Scene) ? best : null; }
        catch (Engine.Scenes.ContentException) { return null; }
    }
}
