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

    /// <summary>
    /// The levels' path queries, every level baked first, run the given number of rounds in a plain loop: for a
    /// profiler, or for counting instructions (perf stat), which a busy machine leaves as they are.
    /// </summary>
    public static void Paths(string[] levels, float cell, int rounds)
    {
        var loaded = levels.Select(name => BenchLevel.Load(name, cell)).ToArray();
        foreach (var level in loaded) level.Scene.Navigation.MeshFor(level.AgentRadius);
        var path = new NavPath();
        var corners = 0L;
        var sw = Stopwatch.StartNew();
        var before = CurrentThreadTime();
        for (var r = 0; r < rounds; r++)
            foreach (var level in loaded)
                foreach (var q in level.Paths)
                    if (level.Scene.Navigation.CalculatePath(q.Start, q.End, path, level.AgentRadius)) corners += path.CornerCount;
        var queries = (double)rounds * loaded.Sum(l => l.Paths.Length);
        var processor = CurrentThreadTime() - before;
        Console.WriteLine($"{queries} path queries at cell {cell:0.00}: {sw.Elapsed.TotalMilliseconds * 1000 / queries:0.0} us each on the clock, " +
            $"{processor.TotalMilliseconds * 1000 / queries:0.0} us of this thread's processor time, {corners / queries:0.0} corners each");
    }

    /// <summary>
    /// Per query, a level's queries on a freshly baked mesh (nothing remembered from earlier paths) beside the same
    /// queries once they have all run: the best of a few bakes and rounds each, on the clock, after a first pass
    /// over every level so that the code is compiled.
    /// </summary>
    public static void FreshAndRepeated(string[] levels, float cell, int tries)
    {
        var loaded = levels.Select(name => BenchLevel.Load(name, cell)).ToArray();
        var path = new NavPath();
        foreach (var level in loaded)
            for (var r = 0; r < 3; r++) Round(level, path);
        for (var l = 0; l < loaded.Length; l++)
        {
            var level = loaded[l];
            double fresh = double.MaxValue, repeated = double.MaxValue;
            for (var t = 0; t < tries; t++)
            {
                level.Scene.Navigation.DropMeshes();
                level.Scene.Navigation.MeshFor(level.AgentRadius);
                fresh = Math.Min(fresh, Round(level, path));
                for (var r = 0; r < 5; r++) repeated = Math.Min(repeated, Round(level, path));
            }
            Console.WriteLine($"{levels[l],-12} cell {cell:0.00}: fresh mesh {fresh,6:0.0} us a query, repeated {repeated,6:0.0} us");
        }
    }

    static double Round(BenchLevel level, NavPath path)
    {
        var sw = Stopwatch.StartNew();
        foreach (var q in level.Paths) level.Scene.Navigation.CalculatePath(q.Start, q.End, path, level.AgentRadius);
        return sw.Elapsed.TotalMilliseconds * 1000 / level.Paths.Length;
    }

    /// <summary>The calling thread's processor time: a steadier figure than the clock while other work shares the cores.</summary>
    static TimeSpan CurrentThreadTime()
    {
        // /proc/thread-self/stat holds utime and stime in clock ticks (fields 14 and 15), after the name in brackets.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }
}
