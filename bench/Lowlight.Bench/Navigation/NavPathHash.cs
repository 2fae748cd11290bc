using System.Numerics;
using System.Security.Cryptography;
using Lowlight.Bench.Physics;
using Lowlight.Engine.Navigation;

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
                var nav = level.Scene.Navigation;
                var path = new NavPath();
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var bytes = new byte[12];
                void Add(Vector3 from, Vector3 to)
                {
                    var ok = nav.CalculatePath(from, to, path, level.AgentRadius);
                    hash.AppendData([ok ? (byte)1 : (byte)0, path.IsPartial ? (byte)1 : (byte)0]);
                    foreach (var c in path.Corners)
                    {
                        BitConverter.TryWriteBytes(bytes.AsSpan(0), BitConverter.SingleToInt32Bits(c.X));
                        BitConverter.TryWriteBytes(bytes.AsSpan(4), BitConverter.SingleToInt32Bits(c.Y));
                        BitConverter.TryWriteBytes(bytes.AsSpan(8), BitConverter.SingleToInt32Bits(c.Z));
                        hash.AppendData(bytes);
                    }
                }
                foreach (var q in level.Paths) Add(q.Start, q.End);
                var random = new Random(12345);
                Vector3 Point() => new(
                    level.FloorMin.X + (float)random.NextDouble() * (level.FloorMax.X - level.FloorMin.X), level.FloorMax.Y,
                    level.FloorMin.Z + (float)random.NextDouble() * (level.FloorMax.Z - level.FloorMin.Z));
                for (var i = 0; i < queries; i++) Add(Point(), Point());
                Console.WriteLine($"{name,-12} cell {cell:0.00}: {Convert.ToHexString(hash.GetHashAndReset())[..16]}");
            }
    }
}
