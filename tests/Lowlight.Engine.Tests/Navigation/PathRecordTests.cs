using System.Numerics;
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
        var hash = PathCornerHash.Of(navigation, level.AgentRadius, level.Paths, level.FloorMin, level.FloorMax, seed: 7, count: 600);

        Assert.Equal(recorded, hash);
    }
}
