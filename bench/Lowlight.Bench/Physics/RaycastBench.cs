/*
 * Casts a loaded level's rays against its physics world and counts the hits, with one untimed pass
 * in Setup before the measured ones.
 */
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Physics;

namespace Lowlight.Bench.Physics;

/// <summary>A level's 1,000 rays (closest hit); the figure is per ray.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    BenchLevel level = null!;
    PhysicsWorld physics = null!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = BenchLevel.Default;

    /// <summary>
    /// Takes the full list, so LOWLIGHT_BENCH_LEVELS does not narrow this benchmark.
    /// </summary>
    public static IEnumerable<string> Levels => BenchLevel.All;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load(Level);
        physics = level.Scene.Physics;
        Raycasts();
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int Raycasts()
    {
        var hits = 0;
        // Rays that miss are timed too; only the count leaves them out.
        foreach (var ray in level.Rays)
            if (physics.Raycast(ray.Origin, ray.Direction, out _, ray.Length)) hits++;
        return hits;
    }
}
