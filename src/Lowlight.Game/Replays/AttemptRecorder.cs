using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Replays;

/// <summary>
/// Records every attempt at a level played in a host: from the frame after the level goes live to the frame it is
/// completed or failed in. An attempt left another way (the menu, a restart from the pause panel) is dropped. Call
/// <see cref="BeforeFrame"/> just before each frame and <see cref="AfterFrame"/> just after; only what is fed to the
/// input between the two is the player's.
/// </summary>
public sealed class AttemptRecorder
{
    readonly GameHost host;
    readonly Func<Scene, string> fingerprint;
    Scene? followed;
    AttemptWatch? watch;
    ReplayRecorder? recorder;

    /// <param name="fingerprint">The content hash of a level scene (see <see cref="LevelFingerprint"/>).</param>
    public AttemptRecorder(GameHost host, Func<Scene, string>? fingerprint = null)
    {
        this.host = host;
        this.fingerprint = fingerprint ?? (scene => LevelFingerprint.Of(host.Content, scene.BuildIndex, scene.File));
        Follow();
    }

    /// <summary>Whether an attempt is being recorded now.</summary>
    public bool Recording => recorder is { Stopped: false };

    /// <summary>The level being played now (a level scene that went live), or null outside one.</summary>
    public AttemptWatch? Level => watch;

    public void BeforeFrame() => recorder?.BeforeFrame();

    /// <summary>The attempt that ended in the frame just run, or null.</summary>
    public Replay? AfterFrame()
    {
        Replay? ended = null;
        if (recorder is { Stopped: false } && watch != null)
        {
            recorder.AfterFrame(watch.Pose);
            if (watch.Outcome is { } outcome) ended = Finish(outcome);
        }
        if (!ReferenceEquals(host.Scene, followed)) Follow();
        return ended;
    }

    /// <summary>Stops recording (the window is closing, or a replay takes the screen and this game waits).</summary>
    public void Stop() => recorder?.Stop();

    void Follow()
    {
        recorder?.Stop();
        recorder = null;
        followed = host.Scene;
        watch = AttemptWatch.Of(host.Scene);
        if (watch != null) recorder = new ReplayRecorder(host);
    }

    Replay? Finish(ReplayOutcome outcome)
    {
        recorder!.Stop(watch!.Pose);
        var scene = watch!.Scene;
        string hash;
        // The level's files were changed on disk into something that does not build: no replay could be checked.
        try { hash = fingerprint(scene); }
        catch (ContentException e)
        {
            host.Log.Warn($"this attempt at {scene.Title} is not kept as a replay: {e.Message}");
            return null;
        }
        return recorder.ToReplay(new Replay
        {
            BuildIndex = scene.BuildIndex,
            SceneFile = scene.BuildIndex < 0 ? scene.File : null,
            LevelName = scene.Title,
            Seed = host.Options.Seed,
            Difficulty = GameDifficulty.Name(watch.Difficulty),
            ContentHash = hash,
            Outcome = outcome,
            Seconds = watch.Seconds,
        });
    }
}
