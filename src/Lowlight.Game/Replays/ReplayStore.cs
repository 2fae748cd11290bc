using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Replays;

/// <summary>
/// Where attempts are kept: the last <see cref="KeptAttempts"/> attempts (<c>attempt-000042.replay</c>, numbered in the
/// order they ended) and each level's best, its fastest completion (<c>best-scene-3.replay</c>, or for a scene file
/// <c>best-file-NAME-HASH.replay</c>), in a folder, or in memory when there is none. A best made with other content
/// than the level's now gives way to the next completion, as no one can watch it any more. Files are written
/// atomically; a damaged one is reported naming it, and never stops a new attempt from being kept.
/// </summary>
public sealed class ReplayStore
{
    public const int KeptAttempts = 20;
    const string AttemptPrefix = "attempt-";

    readonly ILog log;
    readonly List<Replay> attempts = new();
    readonly Dictionary<string, Replay> bests = new(StringComparer.Ordinal);

    /// <param name="folder">The folder the replays are kept in; null keeps them in memory for the run.</param>
    public ReplayStore(string? folder, ILog log)
    {
        Folder = folder == null ? null : Path.GetFullPath(folder);
        this.log = log;
    }

    public string? Folder { get; }

    /// <summary>The attempt kept last in this run (what WATCH REPLAY plays), or null.</summary>
    public Replay? Last { get; private set; }

    /// <summary>The folder (or memory) for a game whose progress is kept at <paramref name="preferencesPath"/>: a "replays" folder beside it.</summary>
    public static string FolderBeside(string preferencesPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath))!, "replays");

    /// <summary>Keeps an attempt that ended, and makes it the level's best if it is the fastest completion.</summary>
    public void Keep(Replay replay)
    {
        Last = replay;
        if (Folder == null)
        {
            attempts.Add(replay);
            if (attempts.Count > KeptAttempts) attempts.RemoveAt(0);
        }
        else KeepFile(replay);
        if (replay.Outcome != ReplayOutcome.Completed) return;
        var key = KeyOf(replay.BuildIndex, replay.SceneFile);
        var best = BestOf(replay.BuildIndex, replay.SceneFile);
        if (best != null && best.ContentHash == replay.ContentHash && best.Seconds <= replay.Seconds) return;
        if (Folder == null) bests[key] = replay;
        else Write(replay, Path.Combine(Folder, key + ReplayFile.Extension));
    }

    /// <summary>The level's best completion kept, or null (none yet, or its file is damaged: reported once).</summary>
    public Replay? BestOf(int buildIndex, string? sceneFile)
    {
        var key = KeyOf(buildIndex, sceneFile);
        if (Folder == null) return bests.GetValueOrDefault(key);
        var path = Path.Combine(Folder, key + ReplayFile.Extension);
        return File.Exists(path) ? TryLoad(path) : null;
    }

    /// <summary>The attempts kept, oldest first (damaged files are reported and left out).</summary>
    public IReadOnlyList<Replay> Attempts() =>
        Folder == null ? attempts.ToList() : AttemptFiles().Select(f => TryLoad(f.Path)).OfType<Replay>().ToList();

    /// <summary>Reads a replay file; a damaged one is reported in the log, naming it, and gives null.</summary>
    public Replay? TryLoad(string path)
    {
        try { return ReplayFile.Load(path); }
        catch (ContentException e)
        {
            log.Warn($"the replay {e.Message} (the file is left as it is)");
            return null;
        }
    }

    void KeepFile(Replay replay)
    {
        var files = AttemptFiles();
        var next = files.Count == 0 ? 1 : files[^1].Number + 1;
        if (!Write(replay, Path.Combine(Folder!, AttemptPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + ReplayFile.Extension))) return;
        // Only once the new one is safely written do the oldest go.
        foreach (var old in files.Take(Math.Max(0, files.Count + 1 - KeptAttempts)))
        {
            try { File.Delete(old.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"the old replay {old.Path} could not be removed: {e.Message}"); }
        }
    }

    bool Write(Replay replay, string path)
    {
        try
        {
            ReplayFile.Save(replay, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replay {path} could not be written: {e.Message}");
            return false;
        }
    }

    List<(string Path, int Number)> AttemptFiles()
    {
        if (Folder == null || !Directory.Exists(Folder)) return [];
        var found = new List<(string, int)>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, AttemptPrefix + "*" + ReplayFile.Extension))
            {
                var digits = Path.GetFileNameWithoutExtension(path)[AttemptPrefix.Length..];
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) found.Add((path, number));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replays folder {Folder} cannot be listed: {e.Message}");
        }
        return found.OrderBy(f => f.Item2).ToList();
    }

    /// <summary>"best-scene-3", or for a scene file its name and a short hash of its full path, so two of one name differ.</summary>
    public static string KeyOf(int buildIndex, string? sceneFile)
    {
        if (buildIndex >= 0 || sceneFile == null) return "best-scene-" + buildIndex.ToString(CultureInfo.InvariantCulture);
        var full = Path.GetFullPath(sceneFile);
        var name = new string(Path.GetFileNameWithoutExtension(full).Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').Take(40).ToArray());
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..8];
        return $"best-file-{name}-{hash}";
    }
}
