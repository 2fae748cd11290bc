using System.Numerics;

namespace Lowlight.Game.Menus;

/// <summary>
/// Where the focus goes among buttons seen at screen points (pixels, y up): the nearest one in a direction, round
/// to the far side when none lies that way, and the reading order (rows top to bottom, each left to right).
/// </summary>
public static class FocusMoves
{
    /// <summary>Points closer in height than this many pixels stand in one row.</summary>
    const float RowTolerance = 12f;
    /// <summary>How much a step sideways counts against a button, next to a step the asked way.</summary>
    const float SidewaysWeight = 2f;

    /// <summary>The index of the button the focus goes to from <paramref name="from"/> towards <paramref name="direction"/>.</summary>
    public static int Step(IReadOnlyList<Vector2> points, int from, Vector2 direction)
    {
        var best = -1;
        var bestScore = float.MaxValue;
        var wrap = -1;
        var wrapScore = float.MaxValue;
        for (var i = 0; i < points.Count; i++)
        {
            if (i == from) continue;
            var d = points[i] - points[from];
            var along = Vector2.Dot(d, direction);
            var sideways = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along > 0.5f)
            {
                var score = along + SidewaysWeight * sideways;
                if (score < bestScore) (best, bestScore) = (i, score);
            }
            else if (along < -0.5f)
            {
                // Round the far side: the button farthest back that lines up best.
                var score = SidewaysWeight * sideways + along;
                if (score < wrapScore) (wrap, wrapScore) = (i, score);
            }
        }
        return best >= 0 ? best : wrap >= 0 ? wrap : from;
    }

    /// <summary>The indices of <paramref name="points"/> in reading order.</summary>
    public static int[] ReadingOrder(IReadOnlyList<Vector2> points)
    {
        var byHeight = Enumerable.Range(0, points.Count).OrderByDescending(i => points[i].Y).ToList();
        var order = new List<int>(points.Count);
        for (var start = 0; start < byHeight.Count;)
        {
            // A row runs on while each next point is within the tolerance of the one above it.
            var end = start + 1;
            while (end < byHeight.Count && points[byHeight[end - 1]].Y - points[byHeight[end]].Y <= RowTolerance) end++;
            order.AddRange(byHeight.GetRange(start, end - start).OrderBy(i => points[i].X));
            start = end;
        }
        return order.ToArray();
    }
}
