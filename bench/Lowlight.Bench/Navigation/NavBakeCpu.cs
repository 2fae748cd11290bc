using System.Diagnostics;
using System.Runtime.InteropServices;
using Lowlight.Bench.Physics;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// A quick look at what a bake costs the machine, not only the clock: per level, the median over a few bakes of the
/// wall time, of the processor time of every thread of the process (the bake's own threads, the collector's, the
/// compiler's) and of the calling thread's alone. Threads can hide a bake's work behind the clock; the processor
/// time shows all of it. Untimed bakes first, for a second or so, so that the code runs fully compiled (the runtime
/// compiles hot code again, optimised, only after it has run a while) and no level pays for that more than another.
/// </summary>
public static class NavBakeCpu
{
    public static void Run(string[] levels, float cell, int bakes)
    {
        Console.WriteLine($"cell {cell:0.00} m, {bakes} bakes per level, load average {LoadAverage()}");
        var warm = Stopwatch.StartNew();
        for (var first = BenchLevel.Load(levels[0], cell); warm.Elapsed.TotalSeconds < 1.5;)
        {
            first.Scene.Navigation.DropMeshes();
            first.Scene.Navigation.MeshFor(first.AgentRadius);
        }
        foreach (var name in levels)
        {
            var level = BenchLevel.Load(name, cell);
            var nav = level.Scene.Navigation;
            nav.DropMeshes();
            var cells = nav.MeshFor(level.AgentRadius)!.Grid.CellCount;
            nav.DropMeshes();
            nav.MeshFor(level.AgentRadius);
            // The runtime compiles what loading the level made hot on a thread of its own, a moment later: not the bake's.
            Thread.Sleep(500);
            var wall = new double[bakes];
            var process = new double[bakes];
            var thread = new double[bakes];
            for (var r = 0; r < bakes; r++)
            {
                nav.DropMeshes();
                // The last bake's garbage is not this one's to collect.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var processBefore = ProcessTime();
                var threadBefore = ThreadTime();
                var sw = Stopwatch.StartNew();
                nav.MeshFor(level.AgentRadius);
                wall[r] = sw.Elapsed.TotalMilliseconds;
                thread[r] = ThreadTime() - threadBefore;
                process[r] = ProcessTime() - processBefore;
            }
            Console.WriteLine($"{name,-12} {cells,9} cells: wall {Median(wall),7:0.0} ms  processor {Median(process),7:0.0} ms  " +
                $"calling thread {Median(thread),7:0.0} ms");
        }
        Console.WriteLine($"load average {LoadAverage()}");
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ProcessClock = 2, ThreadClock = 3;

    /// <summary>Processor time in milliseconds from the kernel's own clocks, to the nanosecond (Linux); else the fallback.</summary>
    static double Clock(int clock, Func<double> fallback) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds * 1e-6 : fallback();

    static double ProcessTime() => Clock(ProcessClock, () => Environment.CpuUsage.TotalTime.TotalMilliseconds);

    // No portable clock for one thread: shown as NaN elsewhere.
    static double ThreadTime() => Clock(ThreadClock, () => double.NaN);
}
