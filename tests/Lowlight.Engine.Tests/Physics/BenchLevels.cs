using System.Numerics;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// Cluttered levels to hold the fast query structures against brute force: the shared benchmark levels (300 boxes
/// on a 40 m floor in six seeds, 1,200 and 4,800 boxes on larger floors) when the shared folder is there, and always
/// one generated here by the same recipe, so the tests run on any machine.
/// </summary>
internal sealed class BenchLevels
{
    public const string Generated = "generated";

    public required Vector3 FloorMin { get; init; }
    public required Vector3 FloorMax { get; init; }
    public required Box[] Boxes { get; init; }
    public required Ray[] Rays { get; init; }
    public required Overlap[] Overlaps { get; init; }
    public required PathQuery[] Paths { get; init; }
    public float AgentRadius { get; init; } = 0.4f;

    static readonly string Folder = "/work/shared/bench";

    /// <summary>The level names to run: the shared ones found on this machine, and the generated one.</summary>
    public static IEnumerable<object[]> Names(params string[] wanted) =>
        wanted.Where(n => n == Generated || File.Exists(FileOf(n))).Select(n => new object[] { n });

    static string FileOf(string name) =>
        name == "level300" ? Path.Combine(Folder, "level300.json") : Path.Combine(Folder, "levels", name + ".json");

    static readonly Dictionary<string, BenchLevels> Cache = new();

    public static BenchLevels Load(string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var level)) Cache[name] = level = name == Generated ? Generate(11) : Read(FileOf(name));
            return level;
        }
    }

    /// <summary>A scene of the level: the floor as a navigation floor, and every box a static box collider.</summary>
    public TestGame Build(float cellSize = 0.25f)
    {
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, (FloorMin + FloorMax) * 0.5f, FloorMax.X - FloorMin.X, FloorMax.Z - FloorMin.Z);
            for (var i = 0; i < Boxes.Length; i++) PhysicsScene.Box(scene, $"box{i}", Boxes[i].Center, Boxes[i].Size, Boxes[i].Yaw);
        });
        game.Scene.Navigation.CellSize = cellSize;
        return game;
    }

    static BenchLevels Read(string file)
    {
        var c = BenchLevelJson.Read(file);
        return new BenchLevels
        {
            FloorMin = c.FloorMin, FloorMax = c.FloorMax, AgentRadius = c.AgentRadius,
            Boxes = c.Boxes, Rays = c.Rays, Overlaps = c.Overlaps, Paths = c.Paths,
        };
    }

    /// <summary>
    /// A 40 m floor walled round, 296 boxes of about a metre (a third of them turned), 1,000 rays of 20 m, 1,000
    /// overlaps of radius 5 and 200 path queries between points at least 25 m apart (some of them inside boxes).
    /// </summary>
    static BenchLevels Generate(int seed)
    {
        var rng = new Random(seed);
        float Range(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var boxes = new List<Box>
        {
            new(new Vector3(0, 1.5f, 20.25f), new Vector3(41, 3, 0.5f), 0),
            new(new Vector3(0, 1.5f, -20.25f), new Vector3(41, 3, 0.5f), 0),
            new(new Vector3(20.25f, 1.5f, 0), new Vector3(0.5f, 3, 41), 0),
            new(new Vector3(-20.25f, 1.5f, 0), new Vector3(0.5f, 3, 41), 0),
        };
        while (boxes.Count < 300)
        {
            var height = Range(0.5f, 2.6f);
            var yaw = rng.Next(3) == 0 ? MathF.Round(Range(0, 90), 1) : 0f;
            boxes.Add(new Box(new Vector3(Range(-19, 19), height / 2, Range(-19, 19)), new Vector3(Range(0.6f, 1.3f), height, Range(0.6f, 1.3f)), yaw));
        }
        var rays = Enumerable.Range(0, 1000).Select(_ =>
        {
            var d = Vector3.Normalize(new Vector3(Range(-1, 1), Range(-0.3f, 0.3f), Range(-1, 1)));
            return new Ray(new Vector3(Range(-19, 19), Range(0.2f, 2.5f), Range(-19, 19)), d, 20f);
        }).ToArray();
        var overlaps = Enumerable.Range(0, 1000).Select(_ => new Overlap(new Vector3(Range(-19, 19), Range(0, 2), Range(-19, 19)), 5f)).ToArray();
        var paths = new List<PathQuery>();
        while (paths.Count < 200)
        {
            var a = new Vector3(Range(-19, 19), 0, Range(-19, 19));
            var b = new Vector3(Range(-19, 19), 0, Range(-19, 19));
            if (Vector3.Distance(a, b) >= 25f) paths.Add(new PathQuery(a, b));
        }
        return new BenchLevels
        {
            FloorMin = new Vector3(-20, 0, -20), FloorMax = new Vector3(20, 0, 20),
            Boxes = boxes.ToArray(), Rays = rays, Overlaps = overlaps, Paths = paths.ToArray(),
        };
    }
}
