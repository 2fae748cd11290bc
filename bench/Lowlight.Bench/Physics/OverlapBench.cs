using BenchmarkDotNet.Attributes;
using Lowlight.Engine;

namespace Lowlight.Bench.Physics;

/// <summary>The shared level's 1,000 sphere overlaps of radius 5; the figure is per overlap.</summary>
[MemoryDiagnoser]
public class OverlapBench
{
    readonly List<Collider> results = new(64);
    BenchLevel level = null!;
    PhysicsWorld physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load();
        physics = level.Scene.Physics;
        Overlaps();
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int Overlaps()
    {
        var found = 0;
        foreach (var o in level.Overlaps) found += physics.OverlapSphere(o.Center, o.Radius, results);
        return found;
    }
}
