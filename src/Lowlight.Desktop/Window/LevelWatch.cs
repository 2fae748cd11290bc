using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Desktop.Window;

/// <summary>
/// --watch: the scene the run started in is rebuilt when its file or any content file it read (templates,
/// materials.json, sounds.json, animator controllers) is saved, even when the game has moved on to another scene
/// (the menu after the player died), so a save always brings the edited level back. Files are polled by their length
/// and write time every quarter of a second of real time; a change is reloaded once the files have held still for one
/// more poll, so a save written in pieces is read whole. The rebuild reads every file afresh; if it fails, the scene
/// that was running goes on with the content it was built from, and <see cref="Error"/> says why, naming the file and
/// line, until a save loads.
/// </summary>
public sealed class LevelWatch
{
    public const double PollSeconds = 0.25;

    readonly GameHost host;
    readonly int buildIndex;
    readonly string file;
    readonly Dictionary<string, FileStamp> stamps = new(StringComparer.Ordinal);
    double nextPoll = double.NegativeInfinity;
    bool settling;

    /// <summary>
    /// Watches the scene the run asked for: build index <paramref name="buildIndex"/>, or <paramref name="sceneFile"/>
    /// outside the build list. When that scene could not be built at the start, its error shows from the first frame
    /// and the first good save loads it.
    /// </summary>
    public LevelWatch(GameHost host, int? buildIndex, string? sceneFile)
    {
        this.host = host;
        this.buildIndex = sceneFile != null ? -1 : buildIndex ?? throw new ArgumentException("give the scene to watch", nameof(buildIndex));
        file = sceneFile != null ? Path.GetFullPath(sceneFile)
            : host.Scenes.Source is JsonSceneSource source && this.buildIndex < source.Count ? source.Files[this.buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "not a scene of the build list");
        Watch([file]);
        Watch(host.Content.FilesRead);
        Loaded = IsWatched(host.Scene);
        if (!Loaded) Error = host.Scenes.LastLoadError?.Message;
    }

    /// <summary>Whether a version of the watched scene has been built in this run, so a broken save leaves one running.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Why the last save could not be loaded (file, line, problem); null while the watched scene is the latest.</summary>
    public string? Error { get; private set; }

    /// <summary>How many times the watched scene was rebuilt.</summary>
    public int Reloads { get; private set; }

    /// <summary>Whether the last rebuild could put the player and the camera back where they were.</summary>
    public bool PlaceKept { get; private set; }

    /// <summary>
    /// Called between frames with the real time in seconds; polls when a quarter second has passed since the last
    /// poll. True when the scene was rebuilt.
    /// </summary>
    public bool Poll(double realSeconds)
    {
        if (realSeconds < nextPoll) return false;
        nextPoll = realSeconds + PollSeconds;
        // Assets the watched scene reads during play (an animator's controller on first use) count too.
        if (IsWatched(host.Scene)) Watch(host.Content.FilesRead);
        var changed = false;
        foreach (var (path, stamp) in stamps.ToList())
        {
            var now = FileStamp.Of(path);
            if (now == stamp) continue;
            stamps[path] = now;
            changed = true;
        }
        if (changed) { settling = true; return false; }
        if (!settling) return false;
        settling = false;
        return Reload();
    }

    /// <summary>Rebuilds the watched scene from its files as they are now; false, with <see cref="Error"/> set, when it cannot be.</summary>
    public bool Reload()
    {
        var before = host.Scene;
        var kept = IsWatched(before) ? KeptPlace.Of(before) : null;
        var old = host.Content;
        var fresh = new ContentLibrary(old.Root, host.Types);
        host.UseContent(fresh);
        if (buildIndex >= 0) host.Scenes.LoadNow(buildIndex);
        else host.Scenes.LoadFileNow(file);
        if (ReferenceEquals(before, host.Scene))
        {
            host.UseContent(old);
            Error = host.Scenes.LastLoadError?.Message ?? $"{file}: the scene was not loaded";
            // Fixing any file the failed build went to read is a save to try again on.
            Watch(fresh.FilesRead);
            return false;
        }
        Error = null;
        Loaded = true;
        Reloads++;
        PlaceKept = kept is { } place && place.PutInto(host.Scene);
        // From now on the files of this build are the ones that count.
        stamps.Clear();
        Watch([file]);
        Watch(fresh.FilesRead);
        host.Log.Info($"{Path.GetFileName(file)} reloaded");
        return true;
    }

    bool IsWatched(Scene scene) => scene.BuildIndex == buildIndex && (buildIndex >= 0 || scene.Name == Path.GetFileNameWithoutExtension(file));

    void Watch(IEnumerable<string> files)
    {
        foreach (var path in files)
            stamps.TryAdd(path, FileStamp.Of(path));
    }
}
