using System.Numerics;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Tests.Navigation;
using Lowlight.Engine.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// How long a level's paths are against an exact search over every cell (eight neighbours, octile costs): our length
/// over that path pulled the same greedy way, and over the best pull its cells allow (every leg tried).
/// </summary>
public static class NavQuality
{
    public static void Run(string[] levels, float[] cells)
    {
        var path = new NavPath();
        foreach (var name in levels)
            foreach (var cell in cells)
            {
                var level = BenchLevel.Load(name, cell);
                var nav = level.Scene.Navigation;
                var grid = nav.MeshFor(level.AgentRadius)!.Grid;
                var greedy = new List<float>();
                var best = new List<float>();
                foreach (var q in level.Paths)
                {
                    nav.CalculatePath(q.Start, q.End, path, level.AgentRadius);
                    grid.TryNearest(q.Start, 0, out var start, out var startCell);
                    grid.TryNearest(q.End, grid.Region[startCell], out var end, out var endCell);
                    if (startCell == endCell || ExactGridSearch.Shortest(grid, startCell, endCell) is not { } exact) continue;
                    greedy.Add(path.Length / ExactGridSearch.PulledLength(grid, exact.Cells, start, end));
                    best.Add(path.Length / ExactGridSearch.BestPulledLength(grid, exact.Cells, start, end));
                }
                Console.WriteLine($"{name,-12} cell {cell:0.00}: {greedy.Count} paths; ours / exact pulled greedily {Spread(greedy)}; ours / exact pulled best {Spread(best)}");
            }
    }

    static string Spread(List<float> ratios)
    {
        ratios.Sort();
        return $"min {ratios[0]:0.0000} median {ratios[ratios.Count / 2]:0.0000} max {ratios[^1]:0.0000}";
    }
}
