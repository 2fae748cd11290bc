using BenchmarkDotNet.Attributes;
using Lowlight.Bench.Physics;
using Lowlight.Engine;

namespace Lowlight.Bench.Navigation;

/// <summary>The shared level's 200 path queries (path and corners) for its agent radius; the figure is per query.</summary>
[MemoryDiagnoser]
public class PathBench
{
    readonly NavPath path = new();
    BenchLevel level = null!;
    NavigationWorld navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load();
        navigation = level.Scene.Navigation;
        Paths();
    }

    [Benchmark(OperationsPerInvoke = 200)]
    public int Paths()
    {
        var corners = 0;
        foreach (var q in level.Paths)
            if (navigation.CalculatePath(q.Start, q.End, path, level.AgentRadius)) corners += path.CornerCount;
        return corners;
    }
}
