using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Desktop.Window;

/// <summary>
/// --watch: the scene on show is rebuilt when its file or any content file it read (templates, materials.json,
/// sounds.json, animator controllers) is saved. Files are polled by their length and write time every quarter of a
/// second of real time; a change is reloaded once the files have held still for one more poll, so a save written in
/// pieces is read whole. The rebuild reads every file afresh; if it fails, the scene that was running goes on with
/// the content it was built from, and <see cref="Error"/> says why, naming the file and line, until a save loads.
/// </summary>
public sealed class LevelWatch
{
    public const double PollSeconds = 0.25;

    readonly GameHost host;
    readonly string? sceneFile;
    readonly Dictionary<string, FileStamp> stamps = new(StringComparer.Ordinal);
    Scene? watched;
    double nextPoll = double.NegativeInfinity;
    bool settling;

    /// <param name="sceneFile">The --scene-file the run started in: the file of the scene outside the build list.</param>
    public LevelWatch(GameHost host, string? sceneFile)
    {
        this.host = host;
        this.sceneFile = sceneFile == null ? null : Path.GetFullPath(sceneFile);
    }

    /// <summary>Why the last save could not be loaded (file, line, problem); null while the scene on show is the latest.</summary>
    public string? Error { get; private set; }

    /// <summary>How many times an edited scene was rebuilt.</summary>
    public int Reloads { get; private set; }

    /// <summary>Whether the last rebuild could put the player and the camera back where they were.</summary>
    public bool PlaceKept { get; private set; }

    /// <summary>The files watched for the scene on show, full paths.</summary>
    public IReadOnlyCollection<string> Files => stamps.Keys;

    /// <summary>
    /// Called between frames with the real time in seconds; polls when a quarter second has passed since the last
    /// poll. True when the scene was rebuilt.
    /// </summary>
    public bool Poll(double realSeconds)
    {
        if (realSeconds < nextPoll) return false;
        nextPoll = realSeconds + PollSeconds;
        if (!ReferenceEquals(watched, host.Scene)) Follow(host.Scene, host.Content);
        Watch(host.Content.FilesRead); // assets first read during play (an animator's controller) count too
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

    /// <summary>Rebuilds the scene on show from its files as they are now; false, with <see cref="Error"/> set, when it cannot be.</summary>
    public bool Reload()
    {
        var before = host.Scene;
        var file = FileOf(before);
        if (file == null) return false;
        var kept = KeptPlace.Of(before);
        var old = host.Content;
        var fresh = new ContentLibrary(old.Root, host.Types);
        host.UseContent(fresh);
        if (before.BuildIndex >= 0) host.Scenes.LoadNow(before.BuildIndex);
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
        Reloads++;
        PlaceKept = kept is { } place && place.PutInto(host.Scene);
        Follow(host.Scene, fresh);
        host.Log.Info($"{Path.GetFileName(file)} reloaded");
        return true;
    }

    /// <summary>The file a scene was built from: its build list entry, or the scene file of the run.</summary>
    string? FileOf(Scene scene) =>
        scene.BuildIndex >= 0 && host.Scenes.Source is JsonSceneSource source && scene.BuildIndex < source.Count
            ? source.Files[scene.BuildIndex]
            : scene.BuildIndex < 0 ? sceneFile : null;

    void Follow(Scene scene, ContentLibrary content)
    {
        if (!ReferenceEquals(watched, scene)) Error = null; // what was wrong was wrong with the scene left behind
        watched = scene;
        stamps.Clear();
        settling = false;
        if (FileOf(scene) is { } file) Watch([file]);
        Watch(content.FilesRead);
    }

    void Watch(IEnumerable<string> files)
    {
        foreach (var file in files)
            stamps.TryAdd(file, FileStamp.Of(file));
    }
}
