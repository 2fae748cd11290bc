using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

public enum FixtureMood { Calm, Alert }

/// <summary>Records each lifecycle call into the host's events, with what it saw at creation.</summary>
public sealed class LoadOrderProbe : Component
{
    public string label = "";
    public float speed = 2.5f;
    public float untouched = 9f;
    public LoadOrderProbe? partner;
    public float partnerSpeedAtCreate = -1f;
    public float speedAtCreate = -1f;

    public LoadOrderProbe() => Log?.Add("construct");

    /// <summary>The journal of the current test; tests that use it run one at a time.</summary>
    public static List<string>? Log;

    protected internal override void OnCreate()
    {
        speedAtCreate = speed;
        partnerSpeedAtCreate = partner?.speed ?? -1f;
        Log?.Add($"create {label}");
    }

    protected internal override void OnStart() => Log?.Add($"start {label}");
    protected internal override void OnFrame() => Log?.Add($"frame {label}");
    protected internal override void OnPhysicsStep() => Log?.Add($"physics {label}");
}

/// <summary>Fields of every kind a scene file can set.</summary>
public sealed class ValueKindsProbe : Component
{
    public float aFloat;
    public int anInt;
    public long aLong;
    public double aDouble;
    public bool aBool;
    public string? aString = "default";
    public FixtureMood mood;
    public Vector2 aVector2;
    public Vector3 aVector;
    public Quaternion aRotation = Quaternion.Identity;
    public Vector4 colour;
    public float[] numbers = [];
    public List<int> counts = new();
    public List<string> words = new();
    public Transform? target;
    public SceneObject? thing;
    public ValueKindsProbe? other;
    public Transform[] route = [];
    public List<SceneObject> group = new();
    public ObjectTemplate? spawnable;
    public int? maybe;
    public PixelRect inset;
    public float Range { get; set; } = 1f;
    public float ReadOnlyLength => 3f;
}

/// <summary>Counts creation calls and remembers the object it found by its reference at creation.</summary>
public sealed class SpawnProbe : Component
{
    public Transform? muzzle;
    public int value = 1;
    public bool createdWithMuzzle;
    public int created;
    int charges;

    /// <summary>Refuses a negative count, as an engine property refuses a value out of its range.</summary>
    public int Charges
    {
        get => charges;
        set => charges = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "charges are 0 or more");
    }

    protected internal override void OnCreate()
    {
        created++;
        createdWithMuzzle = muzzle != null;
    }
}

/// <summary>Marks its object to survive scene loads at creation, and counts frames wherever it is.</summary>
public sealed class SurvivorProbe : Component
{
    public int created;
    public int frames;

    protected internal override void OnCreate()
    {
        created++;
        Scene.SurviveSceneLoads(SceneObject);
    }

    protected internal override void OnFrame() => frames++;
}

/// <summary>Spawns its template once, in its first frame.</summary>
public sealed class SpawnerProbe : Component
{
    public ObjectTemplate? template;
    public SceneObject? spawned;
    public int spawnedCreatedCalls = -1;

    protected internal override void OnFrame()
    {
        if (spawned != null || template == null) return;
        spawned = Scene.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        spawnedCreatedCalls = spawned.GetComponent<SpawnProbe>()!.created;
    }
}

/// <summary>Relies on a tagged object with a named child and on a build index, as level components do.</summary>
public sealed class NeedsProbe : Component
{
    public int sceneToLoad;
    public bool warnMe;

    /// <summary>What the creation call writes into its host's log, so a test can tell whether it ran.</summary>
    public const string CreatedLine = "info: NeedsProbe created";

    AudioSource music = null!;

    /// <summary>The music source as the creation call found it: what the check handed over.</summary>
    public AudioSource? MusicAtCreate { get; private set; }

    protected internal override void OnCheckScene(SceneCheck check)
    {
        var controller = check.Tagged("GameController");
        music = check.On<AudioSource>(check.Child(controller, "secondaryMusic"));
        check.BuildIndex(sceneToLoad, nameof(sceneToLoad));
        if (warnMe) check.Warn("asked to warn");
    }

    protected internal override void OnCreate()
    {
        Scene.Host.Log.Info("NeedsProbe created");
        MusicAtCreate = music;
    }
}
