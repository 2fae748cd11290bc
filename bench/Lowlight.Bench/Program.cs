using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

// --nav-profile [levels [cells]], --nav-bake-cpu [levels [cell [bakes]]] or --nav-bake-cpu game [bakes], --nav-quality levels cells (comma lists), --player-room-trace [seconds],
// --nav-clearance [levels [cell]], --nav-paths [levels [cell [rounds]]], --nav-fresh [levels [cell [bakes]]], --nav-hash [levels [cells [queries]]] and --level-frames [case [frames]] (loops to
// profile):
// quick looks outside BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--nav-profile")
{
    Lowlight.Bench.Navigation.NavProfile.Run(args.Length > 1 ? args[1].Split(',') : Lowlight.Bench.Physics.BenchLevel.All, args.Length > 2 ? args[2].Split(',').Select(float.Parse).ToArray() : [0.1f, 0.2f, 0.25f]);
    return;
}

if (args.Length > 1 && args[0] == "--nav-bake-cpu" && args[1] == "game")
{
    Lowlight.Bench.Navigation.NavBakeCpu.RunGame(args.Length > 2 ? int.Parse(args[2]) : 9);
    return;
}

if (args.Length > 0 && args[0] == "--nav-bake-cpu")
{
    Lowlight.Bench.Navigation.NavBakeCpu.Run(args.Length > 1 ? args[1].Split(',') : Lowlight.Bench.Physics.BenchLevel.All,
        args.Length > 2 ? float.Parse(args[2]) : 0.1f, args.Length > 3 ? int.Parse(args[3]) : 9);
    return;
}

if (args.Length > 0 && args[0] == "--nav-quality")
{
    Lowlight.Bench.Navigation.NavQuality.Run(args[1].Split(','), args[2].Split(',').Select(float.Parse).ToArray());
    return;
}

if (args.Length > 0 && args[0] == "--player-room-trace")
{
    Lowlight.Bench.PlayerRoomBench.Trace(args.Length > 1 ? double.Parse(args[1]) : 30);
    return;
}

if (args.Length > 0 && args[0] == "--nav-clearance")
{
    Lowlight.Bench.Navigation.NavClearance.Run(args.Length > 1 ? args[1].Split(',') : Lowlight.Bench.Physics.BenchLevel.All, args.Length > 2 ? float.Parse(args[2]) : 0.25f);
    return;
}

if (args.Length > 0 && args[0] == "--nav-paths")
{
    Lowlight.Bench.Navigation.NavProfile.Paths(args.Length > 1 ? args[1].Split(',') : [Lowlight.Bench.Physics.BenchLevel.Default],
        args.Length > 2 ? float.Parse(args[2]) : 0.1f, args.Length > 3 ? int.Parse(args[3]) : 200);
    return;
}

if (args.Length > 0 && args[0] == "--nav-fresh")
{
    Lowlight.Bench.Navigation.NavProfile.FreshAndRepeated(args.Length > 1 ? args[1].Split(',') : [Lowlight.Bench.Physics.BenchLevel.Default],
        args.Length > 2 ? float.Parse(args[2]) : 0.1f, args.Length > 3 ? int.Parse(args[3]) : 5);
    return;
}

if (args.Length > 0 && args[0] == "--nav-hash")
{
    Lowlight.Bench.Navigation.NavPathHash.Run(args.Length > 1 ? args[1].Split(',') : Lowlight.Bench.Physics.BenchLevel.All,
        args.Length > 2 ? args[2].Split(',').Select(float.Parse).ToArray() : [0.1f, 0.25f], args.Length > 3 ? int.Parse(args[3]) : 3000);
    return;
}

if (args.Length > 0 && args[0] == "--level-frames")
{
    Lowlight.Bench.LevelFrameBench.Run(args.Length > 1 ? args[1] : "loud50", args.Length > 2 ? int.Parse(args[2]) : 20000);
    return;
}

// The machine is shared: the median is the figure to read, beside the mean.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddColumn(StatisticColumn.Median));
