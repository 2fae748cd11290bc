using System.Numerics;
using Lowlight.Engine.Tests.Physics;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Bench.Physics;

/// <summary>
/// A shared benchmark level (static boxes on a floor, with its rays, overlaps and path queries), built into a live
/// scene exactly as the file gives it. level300 sits in /work/shared/bench, the scaling set in its levels folder.
/// </summary>
internal sealed class BenchLevel
{
    public const string Default = "level300";

    /// <summary>level300, five more seeds of its recipe, then 1,200 boxes on an 80 m floor and 4,800 on a 160 m one.</summary>
    public static readonly string[] All =
        ["level300", "level300s11", "level300s12", "level300s13", "level300s14", "level300s15", "level300g", "level1200", "level4800"];

    /// <summary>The levels to run: all of them, or the comma list in LOWLIGHT_BENCH_LEVELS.</summary>
    public static string[] Chosen() => Environment.GetEnvironmentVariable("LOWLIGHT_BENCH_LEVELS") is { Length: > 0 } list ? list.Split(',') : All;

    /// <summary>The cell sizes to run: 0.1, 0.2 and 0.25 m, or the comma list in LOWLIGHT_BENCH_CELLS.</summary>
    public static float[] ChosenCells() => Environment.GetEnvironmentVariable("LOWLIGHT_BENCH_CELLS") is { Length: > 0 } list
        ? list.Split(',').Select(c => float.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
        : [0.1f, 0.2f, 0.25f];

    public required GameHost Host { get; init; }
    public required Ray[] Rays { get; init; }
    public required Overlap[] Overlaps { get; init; }
    public required PathQuery[] Paths { get; init; }
    public required float AgentRadius { get; init; }
    public required Box[] Boxes { get; init; }
    public required Vector3 FloorMin { get; init; }
    public required Vector3 FloorMax { get; init; }
    public Scene Scene => Host.Scene;

    /// <summary>The level's file in /work/shared/bench (or its levels folder), or in shared/bench beside the repository.</summary>
    public static string FindFile(string name)
    {
        var file = name + ".json";
        foreach (var root in Roots())
            foreach (var candidate in new[] { Path.Combine(root, file), Path.Combine(root, "levels", file) })
                if (File.Exists(candidate)) return Path.GetFullPath(candidate);
        throw new FileNotFoundException($"{file} not found in /work/shared/bench (or its levels folder) nor in ../shared/bench beside the repository");
    }

    static IEnumerable<string> Roots()
    {
        yield return "/work/shared/bench";
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Lowlight.sln")))
                    yield return Path.Combine(dir.FullName, "..", "shared", "bench");
    }

    public static BenchLevel Load(string name = Default, float cellSize = 0.25f)
    {
        var level = BenchLevelJson.Read(FindFile(name));
        var (floorMin, floorMax, boxes) = (level.FloorMin, level.FloorMax, level.Boxes);

        void Build(Scene scene)
        {
            var floor = scene.CreateObject("floor");
            floor.Transform.Position = (floorMin + floorMax) * 0.5f;
            floor.AddComponent<NavFloor>().Size = new Vector2(floorMax.X - floorMin.X, floorMax.Z - floorMin.Z);
            for (var i = 0; i < boxes.Length; i++)
            {
                var obj = scene.CreateObject($"box{i}");
                obj.Transform.Position = boxes[i].Center;
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, boxes[i].Yaw * MathF.PI / 180f);
                obj.AddComponent<BoxCollider>().Size = boxes[i].Size;
            }
        }

        var host = new GameHost(new HostOptions { Scenes = new DelegateSceneSource().Add(name, Build) });
        host.Scenes.LoadNow(0);
        host.Scene.Navigation.CellSize = cellSize;
        return new BenchLevel
        {
            Host = host,
            AgentRadius = level.AgentRadius,
            Rays = level.Rays,
            Overlaps = level.Overlaps,
            Paths = level.Paths,
            Boxes = boxes,
            FloorMin = floorMin,
            FloorMax = floorMax,
        };
    }
}
