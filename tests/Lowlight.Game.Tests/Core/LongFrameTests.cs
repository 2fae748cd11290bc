using System.Numerics;
using Lowlight.Game.Tests.Enemies;
using Lowlight.Engine.Physics;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Core;

/// <summary>
/// Frames as long as the clock allows (0.333 s of game time, as a stalled machine or --frame-seconds gives): many
/// physics steps in one frame, and a guard's agent moving a long way at once, must still keep everyone out of walls.
/// </summary>
public class LongFrameTests
{
    const double LongFrame = 0.333;

    [Theory]
    [InlineData(1f, -1f)]   // straight at the crate
    [InlineData(0.8f, -1f)] // glancing off its corner
    public void At_long_frames_neither_the_player_nor_the_guard_gets_inside_the_crate(float horizontal, float vertical)
    {
        var game = FixtureScenes.Load("enemies_route");
        var crate = game.Object("room/crate").GetComponent<BoxCollider>()!;
        var player = game.Object("player").Transform;
        var guard = game.Object("guard_a").Transform;
        game.Hold(InputNames.Horizontal, horizontal);
        game.Hold(InputNames.Vertical, vertical);

        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step(1, LongFrame);
            Assert.False(InsideFootprint(crate, player.Position, 0.2f), $"frame {frame}: the player is inside the crate at {player.Position}");
            Assert.False(InsideFootprint(crate, guard.Position, 0.2f), $"frame {frame}: the guard is inside the crate at {guard.Position}");
            Assert.True(float.IsFinite(player.Position.X + player.Position.Z + guard.Position.X + guard.Position.Z));
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(player.Position.X, player.Position.Z), Vector2.Zero));
        }
        // The walk did reach the crate: the test is about its side, not about open floor.
        Assert.InRange(closest, 1.5f, 3f);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>Whether a position stands more than <paramref name="depth"/> inside the crate's footprint.</summary>
    static bool InsideFootprint(BoxCollider box, Vector3 p, float depth)
    {
        var c = box.Transform.Position + box.Center;
        var half = box.Size * 0.5f - new Vector3(depth);
        return MathF.Abs(p.X - c.X) < half.X && MathF.Abs(p.Z - c.Z) < half.Z;
    }
}
