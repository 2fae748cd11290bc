using System.Numerics;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests;

/// <summary>
/// Steers the player through a list of points as a person at the keys would: each frame it holds the movement axes
/// towards the next point, and takes the next once within reach. Stops holding at the last one.
/// </summary>
public static class Walker
{
    const float Reach = 0.3f;

    /// <summary>Walks the points in turn; false when <paramref name="maxFrames"/> pass before the last is reached.</summary>
    public static bool WalkThrough(this GameFixture game, int maxFrames, params Vector3[] points)
    {
        var player = game.Scene.FindWithTag(Tags.player)!.Transform;
        var next = 0;
        for (var frame = 0; frame < maxFrames && next < points.Length; frame++)
        {
            var to = points[next] - player.Position;
            to.Y = 0f;
            if (to.Length() < Reach)
            {
                next++;
                continue;
            }
            to = Vector3.Normalize(to);
            game.Hold(InputNames.Horizontal, to.X);
            game.Hold(InputNames.Vertical, to.Z);
            game.Step();
        }
        game.Hold(InputNames.Horizontal, 0f);
        game.Hold(InputNames.Vertical, 0f);
        return next == points.Length;
    }
}
