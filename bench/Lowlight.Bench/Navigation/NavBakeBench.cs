using BenchmarkDotNet.Attributes;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>One bake of a level's floor and boxes for its agent radius (everything a first path query waits for).</summary>
[MemoryDiagnoser]
public class NavBakeBench
{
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
    }

    [Benchmark]
    public int Bake()
    {
        navigation.DropMeshes();
        return navigation.MeshFor(level.AgentRadius)!.Grid.CellCount;
    }
}
