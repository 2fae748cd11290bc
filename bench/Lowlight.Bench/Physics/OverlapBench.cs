/*
 * Times passes of sphere overlaps against a loaded level's physics world, level by level, after
 * one untimed pass in Setup.
 */
using BenchmarkDotNet.Attributes;
using Lowlight.Engine.Physics;

namespace Lowlight.Bench.Physics;

/// <summary>A level's 1,000 exact sphere overlaps of radius 5 (the sorted collider list); the figure is per overlap.</summary>
[MemoryDiagnoser]
public class OverlapBench
{
    /// <summary>
    /// Shared by all the overlaps, so the benchmark creates no list per query.
    /// </summary>
    readonly List<Collider> results = new(256);
    BenchLevel level = null!;
    PhysicsWorld physics = null!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = BenchLevel.Default;

    public static IEnumerable<string> Levels => BenchLevel.All;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load(Level);
        physics = level.Scene.Physics;
        Overlaps();
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int Overlaps()
    {
        var found = 0;
        foreach (var o in level.Overlaps) found += physics.OverlapSphere(o.Center, o.Radius, results);
        // Returning the sum keeps the results in use, so the work cannot be optimised away.
        return found;
    }
}
