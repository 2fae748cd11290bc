using System.Numerics;
using Lowlight.Engine;

namespace Lowlight.Game.Tests.Enemies;

public class FixtureSceneTests
{
    [Theory]
    [InlineData("enemies_route")]
    [InlineData("enemies_two_guards")]
    [InlineData("enemies_thin_wall")]
    public void Each_guard_fixture_loads_and_runs(string scene)
    {
        var game = FixtureScenes.Load(scene);
        game.AdvanceSeconds(2);
        Assert.True(game.Scene.FindAllWithTag(Tags.enemy).Length > 0, string.Join("\n", game.Log.Lines));
        Assert.DoesNotContain(game.Log.Lines, l => !l.StartsWith("info: ", StringComparison.Ordinal));
    }
}
