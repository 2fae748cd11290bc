using System.Diagnostics;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// A quick look at bake and path times per level and cell, medians and bests of a few runs (a bake's processor time
/// counts every thread's), with no statistics: for finding where the time goes between BenchmarkDotNet runs.
/// </summary>
public static class NavProfile
{
    /// <summary>How many bakes to time per level and cell (the median is shown).</summary>
    public static int Bakes = 9;

    public static void Run(string[] levels, float[] cells)
    {
        var path = new NavPath();
        foreach (var name in levels)
            foreach (var cell in cells)
            {
                var level = BenchLevel.Load(name, cell);
                var nav = level.Scene.Navigation;
                var bakes = new List<double>();
                var processor = new List<double>();
                var process = Process.GetCurrentProcess();
                for (var r = 0; r < Bakes; r++)
                {
                    nav.DropMeshes();
                    process.Refresh();
                    var before = process.TotalProcessorTime;
                    var sw = Stopwatch.StartNew();
                    nav.MeshFor(level.AgentRadius);
                    bakes.Add(sw.Elapsed.TotalMilliseconds);
                    process.Refresh();
                    processor.Add((process.TotalProcessorTime - before).TotalMilliseconds);
                }
                bakes.Sort();
                processor.Sort();
                var bake = bakes[bakes.Count / 2];
                var best = double.MaxValue;
                var length = 0f;
                for (var r = 0; r < 30; r++)
                {
                    length = 0f;
                    var sw = Stopwatch.StartNew();
                    foreach (var q in level.Paths)
                    {
                        nav.CalculatePath(q.Start, q.End, path, level.AgentRadius);
                        length += path.Length;
                    }
                    best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / level.Paths.Length);
                }
                Console.WriteLine($"{name,-12} cell {cell:0.00}: bake (median) {bake,7:0.0} ms, processor {processor[processor.Count / 2],7:0.0} ms  path (best) {best,6:0.0} us  total length {length:0.0}");
            }
    }
}
