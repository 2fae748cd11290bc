using System.Diagnostics;
using System.Runtime.InteropServices;
using Lowlight.Bench.Physics;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// A quick look at what a bake costs the machine, not only the clock: per level, the median over a few bakes of the
/// wall time, of the processor time of every thread of the process (the bake's own threads, the collector's, the
/// compiler's) and of the calling thread's alone. Threads can hide a bake's work behind the clock; the processor
/// time shows all of it. Untimed bakes of every level first, round and round, so that the code runs fully compiled:
/// the runtime compiles a method again, optimised, on a thread of its own once it has run a few dozen times, and a
/// level that takes a way through the bake the others do not (a narrow gap to open) would pay for that in its timing.
/// </summary>
public static class NavBakeCpu
{
    /// <summary>Untimed bakes of each level before any is timed.</summary>
    const int WarmBakes = 40;

    public static void Run(string[] levels, float cell, int bakes)
    {
        Console.WriteLine($"cell {cell:0.00} m, {bakes} bakes per level, load average {LoadAverage()}");
        var loaded = levels.Select(name => BenchLevel.Load(name, cell)).ToArray();
        var warm = Stopwatch.StartNew();
        for (var round = 0; round < WarmBakes || warm.Elapsed.TotalSeconds < 1.5; round++)
            foreach (var level in loaded)
            {
                level.Scene.Navigation.DropMeshes();
                level.Scene.Navigation.MeshFor(level.AgentRadius);
            }
        // What the warm bakes made hot is compiled a moment later: not the timed bakes' work.
        Thread.Sleep(500);
        for (var l = 0; l < levels.Length; l++)
        {
            var name = levels[l];
            var level = loaded[l];
            var nav = level.Scene.Navigation;
            var cells = nav.MeshFor(level.AgentRadius)!.Grid.CellCount;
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
