using System.Numerics;
using System.Security.Cryptography;
using Lowlight.Engine.Navigation;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// A hash of every corner (float bits, with whether each path was found and whole) of a level's own path queries and
/// of <c>count</c> seeded ones across its floor: the same hash means every path came out exactly the same. The
/// bench's path-hash look links it too.
/// </summary>
internal static class PathCornerHash
{
    public static string Of(NavigationWorld navigation, float agentRadius, IEnumerable<PathQuery> queries,
        Vector3 floorMin, Vector3 floorMax, int seed, int count)
    {
        var path = new NavPath();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var bits = new byte[12];
        void Add(Vector3 from, Vector3 to)
        {
            var found = navigation.CalculatePath(from, to, path, agentRadius);
            hash.AppendData([found ? (byte)1 : (byte)0, path.IsPartial ? (byte)1 : (byte)0]);
            foreach (var c in path.Corners)
            {
                BitConverter.TryWriteBytes(bits.AsSpan(0), BitConverter.SingleToInt32Bits(c.X));
                BitConverter.TryWriteBytes(bits.AsSpan(4), BitConverter.SingleToInt32Bits(c.Y));
                BitConverter.TryWriteBytes(bits.AsSpan(8), BitConverter.SingleToInt32Bits(c.Z));
                hash.AppendData(bits);
            }
        }
        foreach (var q in queries) Add(q.Start, q.End);
        // Seeded points over the whole floor, in boxes and off the mesh too.
        var random = new Random(seed);
        Vector3 Point() => new(
            floorMin.X + (float)random.NextDouble() * (floorMax.X - floorMin.X), floorMax.Y,
            floorMin.Z + (float)random.NextDouble() * (floorMax.Z - floorMin.Z));
        for (var i = 0; i < count; i++) Add(Point(), Point());
        return Convert.ToHexString(hash.GetHashAndReset())[..16];
    }
}
