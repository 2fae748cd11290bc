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
    // Worked out on a thread of their own as each level goes live, so neither its start nor its end waits for a second build.
    readonly Dictionary<object, Task<string>> levelHashes = new();
    AttemptWatch? started;
    // The attempt that ended in the level on show: what its WATCH REPLAY plays.
    Replay? justEnded;
    // The last attempt kept in this run at the level on show, over its restarts: what WATCH LAST ATTEMPT plays.
    Replay? lastAtLevel;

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
    /// <summary>The text size the player chose, for the controls of the replays watched.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The ghost for the renderer this frame, or null (also while the level's content hash is still being worked out).</summary>
    public GhostFigure.Pose? Ghost =>
        ghost.Pose is { } pose && ghost.Best is { } best && recorder.Level is { } level
        && HashTask(level.Scene) is { IsCompletedSuccessfully: true } hash && hash.Result == best.ContentHash
            ? new GhostFigure.Pose(pose, ghost.Stride) : null;

    /// <summary>The attempt a replay request plays now: the one just ended, else the last one kept at this level in this run.</summary>
    public Replay? Watchable => justEnded ?? lastAtLevel;

    public void BeforeFrame()
    {
        recorder.BeforeFrame();
        host.EarlierAttemptKept = Watchable != null;
    }

    /// <summary>After the game's frame: keeps an attempt that ended, moves the ghost, opens a replay asked for.</summary>
    public void AfterFrame()
    {
        var ended = recorder.AfterFrame();
        if (recorder.Level is { } level && !ReferenceEquals(level, started))
        {
            // A restart of the same level keeps its last attempt on offer; another level drops it.
            if (lastAtLevel is { } earlier && !SameLevel(earlier, level.Scene)) lastAtLevel = null;
            started = level;
            justEnded = null;
            HashTask(level.Scene);
        }
        if (ended != null)
        {
            justEnded = ended with { Recorded = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) };
            Store.Keep(justEnded);
            lastAtLevel = justEnded;
        }
        ghost.Follow(GhostOn ? recorder.Level : null);
        if (host.ReplayRequested && Watchable == null) log.Warn("WATCH REPLAY: no replay of this attempt was kept (see the warnings above)");
        if (host.ReplayRequested && Watchable is { } last)
        {
            var errors = new StringWriter();
            // Under --watch the level's files may have been saved since the attempt; otherwise the run's content stands.
            Viewer = ReplayViewer.Open(last, options, log, errors, host.ScreenSize, sameContent: !options.Watch);
            if (Viewer == null) log.Warn(errors.ToString().Trim());
            else
            {
                Viewer.TextScale = TextScale;
                log.Info($"watching the replay of {last.Describe()}: {Commands.ReplayCommand.Word(last.Outcome)} at frame {last.Frames}");
                host.Input.ReleaseAll();
            }
        }
    }

    static bool SameLevel(Replay replay, Engine.Scenes.Scene scene) =>
        replay.BuildIndex == scene.BuildIndex && (scene.BuildIndex >= 0 || replay.SceneFile == scene.File);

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
        // The on-screen pause button and the panels' labels follow the window drawn in, not the one the attempt was played in.
        using (Game.Menus.OtherSizeDrawing.Begin(viewer.Host.Scene)) renderer.Draw(viewer.Host);
        viewer.Draw(renderer.Font);
        renderer.Ghost = ghost;
        viewer.Host.ScreenSize = played;
    }

    /// <summary>
    /// The content hash of a level, worked out once per level and run (the content does not change under a run; under
    /// --watch once per build of the level).
    /// </summary>
    Task<string> HashTask(Engine.Scenes.Scene scene)
    {
        object key = options.Watch ? scene : (scene.BuildIndex, scene.File);
        if (!levelHashes.TryGetValue(key, out var task))
        {
            var (content, index, file) = (host.Content, scene.BuildIndex, scene.File);
            levelHashes[key] = task = Task.Run(() => LevelFingerprint.Of(content, index, file));
        }
        return task;
    }

    /// <summary>Waits for the level's hash if it is not ready yet; a level that no longer builds throws its content error.</summary>
    string HashOf(Engine.Scenes.Scene scene) => HashTask(scene).GetAwaiter().GetResult();

    /// <summary>The level's best run; the ghost shows it only if it was made with the content the level has now (a ghost through moved walls is no help).</summary>
    Replay? BestOf(AttemptWatch level) => Store.BestOf(level.Scene.BuildIndex, level.Scene.File);
}
