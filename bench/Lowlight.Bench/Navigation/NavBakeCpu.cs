using System.Diagnostics;
using System.Runtime.InteropServices;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Content;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;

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

    /// <summary>The bench levels given, at one cell size.</summary>
    public static void Run(string[] levels, float cell, int bakes)
    {
        Console.WriteLine($"cell {cell:0.00} m, {bakes} bakes per level, load average {LoadAverage()}");
        var loaded = levels.Select(name => BenchLevel.Load(name, cell)).ToArray();
        Measure(levels, loaded.Select(l => (l.Scene.Navigation, l.AgentRadius)).ToArray(), bakes);
    }

    /// <summary>
    /// The game's own levels (those of the build list), each at the cell it loads with, for the default agent: the
    /// bake a level's start-up waits for.
    /// </summary>
    public static void RunGame(int bakes)
    {
        var content = new ContentLibrary(BenchContent.Folder());
        var source = new JsonSceneSource(content);
        var names = new List<string>();
        var worlds = new List<(NavigationWorld, float)>();
        for (var index = 0; index < source.Files.Count; index++)
        {
            if (!source.Files[index].EndsWith(".level", StringComparison.OrdinalIgnoreCase)) continue;
            var host = new GameHost(new HostOptions { Scenes = new JsonSceneSource(content), Content = content, Log = new MemoryLog() });
            GameModule.Install(host);
            host.Scenes.LoadNow(index);
            names.Add(Path.GetFileNameWithoutExtension(source.Files[index]));
            worlds.Add((host.Scene.Navigation, NavigationWorld.DefaultAgentRadius));
        }
        Console.WriteLine($"the game's levels at their own cells, {bakes} bakes per level, load average {LoadAverage()}");
        Measure(names.ToArray(), worlds.ToArray(), bakes);
    }

    static void Measure(string[] names, (NavigationWorld Nav, float Radius)[] levels, int bakes)
    {
        var warm = Stopwatch.StartNew();
        for (var round = 0; round < WarmBakes || warm.Elapsed.TotalSeconds < 1.5; round++)
            foreach (var (nav, radius) in levels)
            {
                nav.DropMeshes();
                nav.MeshFor(radius);
            }
        // What the warm bakes made hot is compiled a moment later: not the timed bakes' work.
        Thread.Sleep(500);
        for (var l = 0; l < levels.Length; l++)
        {
            var (nav, radius) = levels[l];
            var cells = nav.MeshFor(radius)?.Grid.CellCount ?? 0;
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
                nav.MeshFor(radius);
                wall[r] = sw.Elapsed.TotalMilliseconds;
                thread[r] = ThreadTime() - threadBefore;
                process[r] = ProcessTime() - processBefore;
            }
            Console.WriteLine($"{names[l],-12} {cells,9} cells: wall {Median(wall),7:0.0} ms  processor {Median(process),7:0.0} ms  " +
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
    struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out ClockReading time);

    const int ProcessClock = 2, ThreadClock = 3;

    /// <summary>Processor time in milliseconds from the kernel's own clocks, to the nanosecond (Linux); else the fallback.</summary>
    static double Clock(int clock, Func<double> fallback) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds * 1e-6 : fallback();

    static double ProcessTime() => Clock(ProcessClock, () => Environment.CpuUsage.TotalTime.TotalMilliseconds);

    // No portable clock for one thread: shown as NaN elsewhere.
    static double ThreadTime() => Clock(ThreadClock, () => double.NaN);
}
