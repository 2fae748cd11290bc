using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Scenes;

/// <summary>Builds scenes into an empty, not yet live <see cref="Scene"/>. Throws <see cref="ContentException"/> on bad content.</summary>
public interface ISceneSource
{
    /// <summary>How many scenes the build list holds.</summary>
    int Count { get; }
    /// <summary>A short name of the scene at that index, for logs and traces.</summary>
    string NameOf(int buildIndex);
    void Build(Scene scene, int buildIndex);
    /// <summary>Builds a scene from a file outside the build list.</summary>
    void BuildFile(Scene scene, string path);
}

/// <summary>A problem in a content file: the file, where in it, and what is wrong.</summary>
public class ContentException : Exception
{
    public ContentException(string file, string where, string problem, Exception? inner = null)
        : this(file, Platform.JsonText.Cut(where, MaxWhereLength), Platform.JsonText.Cut(problem, MaxProblemLength), inner, cut: true)
    {
    }

    // No value from a file, however long, is repeated whole: messages stay a line of a log.
    const int MaxWhereLength = 200;
    const int MaxProblemLength = 600;

    ContentException(string file, string where, string problem, Exception? inner, bool cut)
        : base($"{file}: {where}: {problem}", inner)
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    /// <summary>For problems whose message already names the file and place of each line.</summary>
    protected ContentException(string file, string where, string problem, string message)
        : base(message)
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>A line ("line 12") or a JSON path ("$.objects[3].components[0].fadeSpeed").</summary>
    public string Where { get; }
    public string Problem { get; }
}

sealed class EmptySceneSource : ISceneSource
{
    public int Count => 0;
    public string NameOf(int buildIndex) => "empty";
    public void Build(Scene scene, int buildIndex) => throw new ContentException("build list", $"index {buildIndex}", "no scenes are configured");
    public void BuildFile(Scene scene, string path) => throw new ContentException(path, "file", "no scene loader is configured");
}

/// <summary>A load that completes in a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the load ended because the scene could not be built; the old scene stays.</summary>
    public bool Failed { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>
/// The current scene and scene loads by build index. A plain load replaces the scene at the end of the current
/// frame; an asynchronous one at the end of the next frame. A scene that fails to build is not entered: the error
/// is logged and the current scene goes on.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly ISceneSource source;
    int? pendingIndex;
    string? pendingFile;
    SceneLoadOperation? pendingAsync;
    bool asyncWaitedAFrame;

    internal SceneManager(GameHost host, ISceneSource source)
    {
        this.host = host;
        this.source = source;
        Current = new Scene(host, -1, "empty");
        Current.GoLive();
    }

    public Scene Current { get; private set; }
    /// <summary>Loads that failed in this run: the game played on in the old scene, but a run that checks should fail.</summary>
    public int FailedLoads { get; private set; }
    public int BuildCount => source.Count;
    public ISceneSource Source => source;
    /// <summary>Why the last load failed, naming the file and place; null once a load succeeds.</summary>
    public ContentException? LastLoadError { get; private set; }

    /// <summary>Loads at once, outside the frame loop: the start of a run or a test.</summary>
    public Scene LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        Enter(buildIndex, null);
        return Current;
    }

    public Scene LoadFileNow(string path)
    {
        Enter(-1, path);
        return Current;
    }

    /// <summary>Replaces the scene at the end of this frame. A later request in the same frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingIndex = buildIndex;
        pendingFile = null;
    }

    public void LoadSceneFile(string path)
    {
        pendingIndex = null;
        pendingFile = path;
    }

    /// <summary>Starts a load that completes in a later frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingAsync = new SceneLoadOperation(buildIndex);
        asyncWaitedAFrame = false;
        return pendingAsync;
    }

    void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= source.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list holds scenes 0..{source.Count - 1}");
    }

    internal void ApplyPending()
    {
        if (pendingIndex is int index)
        {
            pendingIndex = null;
            Enter(index, null);
        }
        else if (pendingFile is string file)
        {
            pendingFile = null;
            Enter(-1, file);
        }
        else if (pendingAsync != null)
        {
            if (!asyncWaitedAFrame)
            {
                asyncWaitedAFrame = true;
                return;
            }
            var op = pendingAsync;
            pendingAsync = null;
            op.Failed = !Enter(op.BuildIndex, null);
            op.IsDone = true;
        }
    }

    bool Enter(int buildIndex, string? file)
    {
        var name = file != null ? Path.GetFileNameWithoutExtension(file) : source.NameOf(buildIndex);
        var next = new Scene(host, buildIndex, name) { File = file == null ? null : Path.GetFullPath(file) };
        try
        {
            if (file != null) source.BuildFile(next, file);
            else source.Build(next, buildIndex);
            SceneCheck.AfterBuild(next);
        }
        catch (ContentException e)
        {
            LastLoadError = e;
            FailedLoads++;
            host.Log.Error($"scene {(file ?? buildIndex.ToString())} not loaded: {e.Message}");
            host.Events.Add($"sceneLoadFailed {file ?? buildIndex.ToString()}");
            return false;
        }

        LastLoadError = null;
        var survivors = Current.Unload();
        Current.Audio.Unload(next.Audio);
        Current.Tweens.Unload(next.Tweens);
        Current = next;
        // What the last scene published is not drawn over the new one, even for the frame it loads in.
        host.View.Clear();
        foreach (var s in survivors) next.Adopt(s);
        next.GoLive();
        host.Events.Add(file != null ? $"sceneLoaded {name}" : $"sceneLoaded {buildIndex}");
        return true;
    }
}
