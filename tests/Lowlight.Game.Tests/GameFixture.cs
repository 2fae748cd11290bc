using System.Numerics;
using System.Text.Json;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Time;

namespace Lowlight.Game.Tests;

/// <summary>
/// A headless game on a manual clock with the game module installed: load a scene (a content file, or built by code),
/// feed named inputs, step frames of 1/60 s, then assert on state. Component faults fail the test at once.
/// </summary>
public sealed class GameFixture
{
    public const double FrameSeconds = 1.0 / 60.0;

    // Synthesising the sounds is the slow part of starting a game; each test thread keeps one content library.
    static readonly ThreadLocal<ContentLibrary> sharedContent = new(() => new ContentLibrary(ContentRoot));

    readonly ManualRealTime clock = new();
    readonly List<string> events = new();

    /// <summary>A game whose build list is the given scenes built by code; scene 0 is loaded.</summary>
    public GameFixture(params Action<Scene>[] buildList)
        : this(false, buildList)
    {
    }

    /// <summary>
    /// As above, but with the game's own error policy when <paramref name="catchComponentErrors"/> is on: a component
    /// fault is logged once and the game goes on, as in a real run.
    /// </summary>
    public GameFixture(bool catchComponentErrors, params Action<Scene>[] buildList)
        : this(SourceOf(buildList), catchComponentErrors: catchComponentErrors)
    {
        Host.Scenes.LoadNow(0);
    }

    /// <summary>
    /// As the game itself runs: a component fault is logged once and the game goes on, so a test sees what a player
    /// would instead of the first exception.
    /// </summary>
    public static GameFixture WithGamePolicy(params Action<Scene>[] buildList) => new(true, buildList);

    /// <summary>
    /// A game on the content folder's build list that starts in a scene file, named relative to content/scenes
    /// ("fixtures/player_room.json"). <paramref name="preferencesPath"/>: keep preferences in that file, as an
    /// installed game does; <paramref name="catchComponentErrors"/>: the game's own policy, a fault is logged and play goes on.
    /// </summary>
    public static GameFixture FromFile(string scenePath, string? preferencesPath = null, bool catchComponentErrors = false)
    {
        var content = sharedContent.Value!;
        var game = new GameFixture(new JsonSceneSource(content), content, preferencesPath, catchComponentErrors);
        var path = Path.Combine(content.Root, "scenes", scenePath);
        game.Host.Scenes.LoadFileNow(path);
        if (game.Scene.Name != Path.GetFileNameWithoutExtension(path))
            throw new InvalidOperationException(string.Join(Environment.NewLine, game.Log.Lines));
        return game;
    }

    /// <summary>A game that tried to start in a scene or level file at a full path; a failed load leaves the empty scene and the log.</summary>
    public static GameFixture FromFileOrFailure(string path)
    {
        var content = sharedContent.Value!;
        var game = new GameFixture(new JsonSceneSource(content), content);
        game.Host.Scenes.LoadFileNow(path);
        return game;
    }

    /// <summary>The content folder copied beside the test binaries.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    GameFixture(ISceneSource source, ContentLibrary? content = null, string? preferencesPath = null, bool catchComponentErrors = false)
    {
        Log = new MemoryLog();
        Audio = new RecordingAudioOutput();
        Host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = source,
            Log = Log,
            Audio = Audio,
            Content = content ?? sharedContent.Value,
            PreferencesPath = preferencesPath,
            CatchComponentErrors = catchComponentErrors,
        });
        GameModule.Install(Host);
        // Probe components of these tests may be named by their scene files, as the game's own are.
        Host.Types.Add(typeof(GameFixture).Assembly);
    }

    public GameHost Host { get; }
    /// <summary>The manual real-time source the fixture's frames advance.</summary>
    public ManualRealTime RealTime => clock;
    public MemoryLog Log { get; }
    /// <summary>Every sound started on the audio device, one-shots included.</summary>
    public RecordingAudioOutput Audio { get; }
    public Scene Scene => Host.Scene;
    public VirtualInput Input => Host.Input;
    public FrameClock Clock => Host.Clock;
    /// <summary>The trace events of every frame stepped so far, in order.</summary>
    public IReadOnlyList<string> Events => events;

    /// <summary>The trace line the game's trace contributors write for the scene as it stands.</summary>
    public JsonElement TraceLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var contributor in Host.Trace.Items) contributor.Write(json, Scene);
            json.WriteEndObject();
        }
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    public float TimeScale
    {
        get => Host.Clock.TimeScale;
        set => Host.Clock.TimeScale = value;
    }

    /// <summary>Runs frames of <paramref name="seconds"/> real time each.</summary>
    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Host.Frame();
            events.AddRange(Host.Events.Items);
        }
    }

    public void AdvanceSeconds(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Holds an axis at a value from the next frame on.</summary>
    public void Hold(string axis, float value) => Input.SetAxis(axis, value);

    public void HoldButton(string button) => Input.SetButton(button, true);

    public void ReleaseButton(string button) => Input.SetButton(button, false);

    /// <summary>Taps a button: the next frame reports it pressed (and released).</summary>
    public void Press(string button) => Input.Tap(button);

    public SceneObject Object(string path)
    {
        var slash = path.IndexOf('/');
        var root = Scene.Find(slash < 0 ? path : path[..slash], includeInactive: true)
            ?? throw new InvalidOperationException($"no object '{path}' in scene '{Scene.Name}'");
        return slash < 0 ? root : root.FindPath(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public T WithTag<T>(string tag) where T : class =>
        Scene.FindWithTag(tag)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on an object tagged '{tag}'");

    static ISceneSource SourceOf(Action<Scene>[] buildList)
    {
        var source = new DelegateSceneSource();
        for (var i = 0; i < buildList.Length; i++) source.Add($"scene{i}", buildList[i]);
        return source;
    }
}

/// <summary>An audio device that keeps a list of what was started, for asserting on sounds.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly record struct Voice(int Handle, AudioClip Clip, float Volume, bool Loop, Vector3 Position, bool Spatial);

    readonly List<Voice> started = new();
    int next;

    public IReadOnlyList<Voice> Started => started;

    public int CountOf(string clipName) => started.Count(v => v.Clip.Name == clipName);

    public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial)
    {
        started.Add(new Voice(++next, clip, volume, loop, position, spatial));
        return next;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetPosition(int voice, Vector3 position) { }
    public void Stop(int voice) { }
    public void SetListener(Vector3 position, Vector3 forward) { }
}
