using System.Numerics;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Navigation;

namespace Lowlight.Bench.Navigation;

/// <summary>
/// A hash of every corner (float bits) of each level's own path queries and a few thousand seeded ones across its
/// floor, per level and cell: a change to how paths are found must leave these the same.
/// </summary>
public static class NavPathHash
{
    public static void Run(string[] levels, float[] cells, int queries)
    {
        foreach (var name in levels)
            foreach (var cell in cells)
            {
                var level = BenchLevel.Load(name, cell);
                var hash = PathCornerHash.Of(level.Scene.Navigation, level.AgentRadius, level.Paths, level.FloorMin, level.FloorMax, seed: 12345, count: queries);
                Console.WriteLine($"{name,-12} cell {cell:0.00}: {hash}");
            }
    }
}
