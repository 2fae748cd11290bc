using BenchmarkDotNet.Attributes;
using Lowlight.Bench.Physics;
using Lowlight.Engine;

namespace Lowlight.Bench.Navigation;

/// <summary>One bake of the shared level's floor and 300 boxes for its agent radius.</summary>
[MemoryDiagnoser]
public class NavBakeBench
{
    BenchLevel level = null!;
    NavigationWorld navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchLevel.Load();
        navigation = level.Scene.Navigation;
    }

    [Benchmark]
    public int Bake()
    {
        navigation.DropMeshes();
        return navigation.MeshFor(level.AgentRadius)!.Grid.CellCount;
    }
}
