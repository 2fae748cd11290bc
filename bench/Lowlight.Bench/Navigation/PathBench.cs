/*
 * Times passes over a loaded level's path queries, run against its scene's navigation world for
 * each pairing of Level and Cell.
 */
using BenchmarkDotNet.Attributes;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>A level's 200 path queries (path and corners) for its agent radius; the figure is per query.</summary>
[MemoryDiagnoser]
public class PathBench
{
    readonly NavPath path = new();
    BenchLevel level = null!;
    NavigationWorld navigation = null!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = BenchLevel.Default;

    [ParamsSource(nameof(Cells))]
    public float Cell { get; set; } = 0.25f;

    public static IEnumerable<string> Levels => BenchLevel.Chosen();
    public static IEnumerable<float> Cells => BenchLevel.ChosenCells();

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load(Level, Cell);
        navigation = level.Scene.Navigation;
        // An untimed pass keeps one-off first-query work out of the figure.
        Paths();
    }

    /// <summary>
    /// Divides the time of a pass, so it must match the query count: 400 queries would read as
    /// double the cost.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 200)]
    public int Paths()
    {
        var corners = 0;
        foreach (var q in level.Paths)
            if (navigation.CalculatePath(q.Start, q.End, path, level.AgentRadius)) corners += path.CornerCount;
        return corners;
    }
}
