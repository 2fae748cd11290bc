using BenchmarkDotNet.Attributes;
using Lowlight.Engine;

namespace Lowlight.Bench.Physics;

/// <summary>The shared level's 1,000 rays; the figure is per ray.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    BenchLevel level = null!;
    PhysicsWorld physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load();
        physics = level.Scene.Physics;
        Raycasts();
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int Raycasts()
    {
        var hits = 0;
        foreach (var ray in level.Rays)
            if (physics.Raycast(ray.Origin, ray.Direction, out _, ray.Length)) hits++;
        return hits;
    }
}
