using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine;
using Lowlight.Game;

namespace Lowlight.Bench;

/// <summary>
/// One frame of content/scenes/fixtures/enemies_ten_guards.json: ten guards walking their routes round the blocks,
/// one of them chasing a lead that keeps moving between two far corners, the player standing well off the floor, out of every sphere.
/// The frame should cost well under 200 us and allocate nothing once running.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    /// <summary>Frames between two moves of the chased lead: long enough to arrive, short of the give-up wait.</summary>
    const int LeadFrames = 540;

    static readonly Vector3 LeadA = new(-22f, 0f, 22f);
    static readonly Vector3 LeadB = new(22f, 0f, 22f);

    readonly ManualRealTime clock = new();
    GameHost host = null!;
    EnemySight chaser = null!;
    int frame;

    [GlobalSetup]
    public void SetUp()
    {
        var content = new ContentLibrary(FindContent());
        host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = new JsonSceneSource(content),
            Content = content,
            Log = new MemoryLog(),
        });
        GameModule.Install(host);
        host.Scenes.LoadFileNow(content.PathOf("scenes/fixtures/enemies_ten_guards.json"));
        chaser = host.Scene.Find("guard_0")!.GetComponent<EnemySight>()!;
        for (var i = 0; i < 1200; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // The chaser's own lead, as if it kept hearing the player somewhere else.
        chaser.personalLastSighting = frame++ / LeadFrames % 2 == 0 ? LeadA : LeadB;
        clock.Advance(1.0 / 60.0);
        host.Frame();
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Lowlight.sln above " + AppContext.BaseDirectory);
    }
}
