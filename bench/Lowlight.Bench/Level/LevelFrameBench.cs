using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Content;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Bench;

/// <summary>
/// One frame of a level with guards. "quiet10" is content/scenes/fixtures/enemies_ten_guards.json: ten guards walking
/// their routes round the blocks, one of them chasing a lead that keeps moving between two far corners, the player
/// off the floor, out of every sphere. "loud10" and "loud50" are the hard case: ten or fifty guards round a running
/// player who stands inside every guard's sphere, so that every physics step casts each guard's sight ray and
/// computes its hearing path; the player is kept alive and in the middle of the room.
/// Every case should stay under 100 us a frame on a quiet machine and allocate nothing once running.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    /// <summary>Frames between two moves of the chased lead: long enough to arrive, short of the give-up wait.</summary>
    const int LeadFrames = 540;

    static readonly Vector3 LeadA = new(-22f, 0f, 22f);
    static readonly Vector3 LeadB = new(22f, 0f, 22f);
    static readonly Vector3 Middle = new(0f, 0f, -3f);

    readonly ManualRealTime clock = new();
    GameHost host = null!;
    EnemySight? chaser;
    SceneObject player = null!;
    PlayerHealth health = null!;
    Scene scene = null!;
    int frame;

    [Params("quiet10", "loud10", "loud50")]
    public string Case { get; set; } = "loud50";

    [GlobalSetup]
    public void SetUp()
    {
        var content = new ContentLibrary(BenchContent.Folder());
        host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Scenes = new JsonSceneSource(content),
            Content = content,
            Log = new MemoryLog(),
        });
        GameModule.Install(host);
        if (Case == "quiet10")
        {
            host.Scenes.LoadFileNow(content.PathOf("scenes/fixtures/enemies_ten_guards.json"));
            chaser = host.Scene.Find("guard_0")!.GetComponent<EnemySight>()!;
        }
        else
        {
            var file = Path.Combine(Path.GetTempPath(), $"lowlight_bench_{Case}_{Environment.ProcessId}.json");
            File.WriteAllText(file, LoudScene(Case == "loud10" ? 10 : 50));
            host.Scenes.LoadFileNow(file);
            File.Delete(file);
            host.Input.SetAxis("Vertical", 1f);
            host.Input.SetAxis("Horizontal", 0.3f);
        }
        player = host.Scene.FindWithTag(Tags.player)!;
        health = player.GetComponent<PlayerHealth>()!;
        scene = host.Scene;
        for (var i = 0; i < 1200; i++) Frame();
        if (Case != "quiet10") CheckLoud();
    }

    /// <summary>Runs one case's frames in a plain loop, for a profiler to watch; prints the mean as a rough look.</summary>
    public static void Run(string name, int frames)
    {
        var bench = new LevelFrameBench { Case = name };
        bench.SetUp();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var processor = process.TotalProcessorTime;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) bench.Frame();
        process.Refresh();
        var spent = (process.TotalProcessorTime - processor).TotalMicroseconds;
        Console.WriteLine($"{name}: {watch.Elapsed.TotalMicroseconds / frames:0.0} us a frame, {spent / frames:0.0} us of processor time, over {frames} frames (a rough look; BenchmarkDotNet gives the figure)");
        // Where every guard ended up, as bits: two builds that play alike print the same digest.
        var digest = 17L;
        foreach (var guard in bench.host.Scene.FindAllWithTag(Tags.enemy))
        {
            var p = guard.Transform.Position;
            var r = guard.Transform.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) digest = digest * 1_000_003 + BitConverter.SingleToInt32Bits(v);
        }
        Console.WriteLine($"{name}: guards' digest {digest:x16}");
        bench.CleanUp();
    }

    /// <summary>The loud case must still be loud after the run, or its figure measured something else.</summary>
    [GlobalCleanup]
    public void CleanUp()
    {
        if (Case != "quiet10") CheckLoud();
    }

    [Benchmark]
    public void Frame()
    {
        if (chaser != null)
        {
            // The chaser's own lead, as if it kept hearing the player somewhere else.
            chaser.personalLastSighting = frame++ / LeadFrames % 2 == 0 ? LeadA : LeadB;
        }
        else
        {
            // Kept alive (no frame of shots takes this much), running, and in the middle, so every guard keeps
            // looking and listening.
            health.health = 1e9f;
            if (Vector3.DistanceSquared(player.Transform.Position, Middle) > 4f) player.Transform.Position = Middle;
        }
        clock.Advance(1.0 / 60.0);
        host.Frame();
    }

    /// <summary>Refuses a run whose player has left a guard's sphere: the figure would not be the loud case.</summary>
    void CheckLoud()
    {
        if (host.Scene != scene) throw new InvalidOperationException("the loud scene was replaced: not the loud case");
        var p = player.Transform.Position;
        var guards = host.Scene.FindAllWithTag(Tags.enemy);
        if (guards.Length != (Case == "loud10" ? 10 : 50)) throw new InvalidOperationException($"{guards.Length} guards: not the loud case");
        foreach (var obj in guards)
        {
            var sphere = obj.GetComponent<SphereCollider>()!;
            var centre = obj.Transform.TransformPoint(sphere.Center);
            if (Vector3.Distance(centre, p + Vector3.UnitY) >= sphere.Radius)
                throw new InvalidOperationException($"{obj.Name} has the player outside its sphere: not the loud case");
        }
    }

    /// <summary>A 48 m room with four blocks and a wall, the player in the middle and the guards in rings round it.</summary>
    static string LoudScene(int guards)
    {
        var s = new StringBuilder();
        s.Append("""
        {"name": "loud", "objects": [
        {"template": "controller"}, {"template": "main_light"}, {"template": "alarm_light"},
        {"template": "siren", "name": "siren_east", "position": [12, 3, 0]},
        {"template": "fader", "overrides": {"SceneFadeInOut": {"levelToLoad": 0}}},
        {"name": "room", "children": [
          {"name": "floor", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "Size": [48, 1, 48]}, {"type": "NavFloor"}]},
          {"name": "block_nw", "position": [-8, 1.5, 8], "components": [{"type": "BoxCollider", "Size": [4, 3, 4]}]},
          {"name": "block_ne", "position": [8, 1.5, 8], "components": [{"type": "BoxCollider", "Size": [4, 3, 4]}]},
          {"name": "block_sw", "position": [-8, 1.5, -8], "components": [{"type": "BoxCollider", "Size": [4, 3, 4]}]},
          {"name": "block_se", "position": [8, 1.5, -8], "components": [{"type": "BoxCollider", "Size": [4, 3, 4]}]},
          {"name": "wall_mid", "position": [0, 1.5, 3], "components": [{"type": "BoxCollider", "Size": [6, 3, 0.4]}]}
        ]},
        """);
        for (var i = 0; i < guards; i++)
        {
            var ring = 3.5f + 1.2f * (i % 4);
            var angle = i * 2f * MathF.PI / guards;
            var x = Middle.X + ring * MathF.Cos(angle);
            var z = Middle.Z + ring * MathF.Sin(angle);
            var yaw = 180f - angle * 180f / MathF.PI + 90f;
            string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
            s.Append($$$"""
            {"name": "wp_{{{i}}}_a", "position": [{{{F(x)}}}, 0, {{{F(z)}}}]},
            {"name": "wp_{{{i}}}_b", "position": [{{{F(x + 1.5f)}}}, 0, {{{F(z)}}}]},
            {"template": "guard", "name": "guard_{{{i}}}", "position": [{{{F(x)}}}, 0, {{{F(z)}}}], "rotation": [0, {{{F(yaw)}}}, 0],
             "overrides": {"EnemyAI": {"patrolWayPoints": ["wp_{{{i}}}_a", "wp_{{{i}}}_b"]
            """).Append("}}},\n");
        }
        s.Append($$"""
        {"template": "player", "position": [{{Middle.X}}, 0, {{Middle.Z}}]},
        {"template": "main_camera", "position": [0, 24, -24]}
        ]}
        """);
        return s.ToString();
    }
}
