using System.Diagnostics.CodeAnalysis;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Replays;

namespace Lowlight.Desktop.Replays;

/// <summary>
/// A game of its own for playing a replay back: the replay's level, seed and difficulty, a manual clock, progress in
/// memory and no advertising, so watching never touches the player's game or files. A replay made with other content
/// than the level has now is refused, naming the level; so is a level that is gone.
/// </summary>
public static class ReplayHost
{
    /// <summary>Reads a replay file; false with the reason (naming the file and line) on <paramref name="stderr"/>.</summary>
    public static bool TryLoad(string path, TextWriter stderr, [NotNullWhen(true)] out Replay? replay)
    {
        try
        {
            replay = ReplayFile.Load(path);
            return true;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: the replay {e.Message}");
            replay = null;
            return false;
        }
    }

    /// <summary>The replay's level loaded in a fresh game, ready for its first frame; false with the reason on <paramref name="stderr"/>.</summary>
    /// <param name="sameContent">The replay was recorded in this run, whose content has not changed since: its hash needs no second look.</param>
    public static bool TryStart(Replay replay, RunOptions options, ILog log, TextWriter stderr, [NotNullWhen(true)] out ReplayPlayback? playback, bool sameContent = false)
    {
        playback = null;
        if (!GameDifficulty.TryParse(replay.Difficulty, out var difficulty))
        {
            stderr.WriteLine($"lowlight: the replay of {replay.Describe()} names no difficulty the game knows ('{replay.Difficulty}')");
            return false;
        }
        var at = options with { Scene = replay.BuildIndex >= 0 ? replay.BuildIndex : null, SceneFile = replay.SceneFile, Seed = replay.Seed, InputFile = null };
        var settings = options.Settings.Apply(new Settings.DesktopSettings()) with { Ads = false, Difficulty = difficulty };
        var clock = new ManualRealTime();
        GameHost host;
        Engine.Scenes.Loading.JsonSceneSource scenes;
        try { (host, scenes) = HostFactory.Create(at, clock, log, prefsPath: null, new SilentAudioOutput(), settings); }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            return false;
        }
        if (!sameContent && Refusal(replay, host, scenes) is { } refused)
        {
            stderr.WriteLine($"lowlight: {refused}");
            return false;
        }
        ReplayPlayback.BeforeLoad(replay, host, clock);
        if (!HostFactory.LoadFirstScene(host, scenes, at, stderr)) return false;
        playback = ReplayPlayback.Start(replay, host, clock);
        return true;
    }

    /// <summary>Why the replay cannot be played with this content, naming the level; null when it can.</summary>
    static string? Refusal(Replay replay, GameHost host, Engine.Scenes.Loading.JsonSceneSource scenes)
    {
        var level = replay.Describe();
        if (replay.BuildIndex >= scenes.Count) return $"the replay of {level} names build index {replay.BuildIndex}, but the build list holds scenes 0 to {scenes.Count - 1}";
        if (replay.SceneFile != null && (!File.Exists(replay.SceneFile) || !scenes.Reads(replay.SceneFile)))
            return $"the replay of {level} was made in the scene file {replay.SceneFile}, which is not there now (or is no scene file)";
        string now;
        try { now = LevelFingerprint.Of(host.Content, replay.BuildIndex, replay.SceneFile); }
        catch (ContentException e) { return $"the replay of {level} cannot be played: its level does not build now: {e.Message}"; }
        return now == replay.ContentHash ? null
            : $"the replay of {level} was made with other content: the level's file or a file it uses (templates, materials, sounds, animators, the build list) has changed since, so it would not play as it was played";
    }
}
