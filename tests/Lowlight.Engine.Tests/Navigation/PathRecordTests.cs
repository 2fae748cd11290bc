using System.Numerics;
using System.Security.Cryptography;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// The corners of a cluttered level's paths, to the bit, as recorded: work on how fast paths are found must leave
/// every path it finds exactly as it was (guards walk them, and the recorded routes replay against them).
/// </summary>
public class PathRecordTests
{
    [Theory]
    [InlineData(0.25f, "138000FC613507B0")]
    [InlineData(0.1f, "63BC46EB2E05A0EE")]
    public void Paths_on_the_generated_level_come_out_bit_for_bit_as_recorded(float cell, string recorded)
    {
        var level = BenchLevels.Load(BenchLevels.Generated);
        var navigation = level.Build(cell).Scene.Navigation;
        var path = new NavPath();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var bits = new byte[12];
        void Add(Vector3 from, Vector3 to)
        {
            var found = navigation.CalculatePath(from, to, path, level.AgentRadius);
            hash.AppendData([found ? (byte)1 : (byte)0, path.IsPartial ? (byte)1 : (byte)0]);
            foreach (var c in path.Corners)
            {
                BitConverter.TryWriteBytes(bits.AsSpan(0), BitConverter.SingleToInt32Bits(c.X));
                BitConverter.TryWriteBytes(bits.AsSpan(4), BitConverter.SingleToInt32Bits(c.Y));
                BitConverter.TryWriteBytes(bits.AsSpan(8), BitConverter.SingleToInt32Bits(c.Z));
                hash.AppendData(bits);
            }
        }
        foreach (var q in level.Paths) Add(q.Start, q.End);
        // Seeded points over the whole floor, in boxes and off the mesh too.
        var random = new Random(7);
        Vector3 Point() => new(
            level.FloorMin.X + (float)random.NextDouble() * (level.FloorMax.X - level.FloorMin.X), level.FloorMax.Y,
            level.FloorMin.Z + (float)random.NextDouble() * (level.FloorMax.Z - level.FloorMin.Z));
        for (var i = 0; i < 600; i++) Add(Point(), Point());
        Assert.Equal(recorded, Convert.ToHexString(hash.GetHashAndReset())[..16]);
    }
}
