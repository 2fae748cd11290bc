using BenchmarkDotNet.Attributes;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>One bake of a level's floor and boxes for its agent radius (everything a first path query waits for).</summary>
/// <remarks>
/// Threads "game" bakes as the game does: a mesh of millions of cells over all the cores, so its time on the clock
/// hides part of its work. "one" keeps every bake on the benchmark's thread, so that its time is the bake's processor
/// time. Below <see cref="NavBakeThreads.LargeMesh"/> cells (every bench level at 0.1 m and up) the two are the same
/// bake. LOWLIGHT_BENCH_THREADS chooses (a comma list; "game" unless set).
/// </remarks>
[MemoryDiagnoser]
public class NavBakeBench
{
    BenchLevel level = null!;
    NavigationWorld navigation = null!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = BenchLevel.Default;

    [ParamsSource(nameof(Cells))]
    public float Cell { get; set; } = 0.25f;

    [ParamsSource(nameof(ThreadChoices))]
    public string Threads { get; set; } = "game";

    public static IEnumerable<string> Levels => BenchLevel.Chosen();
    public static IEnumerable<float> Cells => BenchLevel.ChosenCells();
    public static IEnumerable<string> ThreadChoices =>
        Environment.GetEnvironmentVariable("LOWLIGHT_BENCH_THREADS") is { Length: > 0 } list ? list.Split(',') : ["game"];

    [GlobalSetup]
    public void Setup()
    {
        if (Threads is not ("game" or "one")) throw new ArgumentException($"LOWLIGHT_BENCH_THREADS: '{Threads}' is neither 'game' nor 'one'");
        NavBakeThreads.Spread = Threads == "game";
        level = BenchLevel.Load(Level, Cell);
        navigation = level.Scene.Navigation;
    }

    [GlobalCleanup]
    public void Cleanup() => NavBakeThreads.Spread = true;

    [Benchmark]
    public int Bake()
    {
        navigation.DropMeshes();
        return navigation.MeshFor(level.AgentRadius)!.Grid.CellCount;
    }
}
