using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lowlight.Engine.Animation;

/// <summary>
/// A two-way blend's gradient bands weighed eight at a time: a clip's weight is the least of its bands towards the
/// others that the value lies beyond its own side of, at most 1 and at least 0. Each lane divides as the one-band
/// test does, and the least of equal values is the same value, so every weight comes out to the bit.
/// </summary>
internal sealed class BandLanes
{
    readonly int n;
    readonly int blocks;
    readonly float[] x, y;
    // Per clip i, per lane j: the step from i's point to j's along x, along y, and its length squared (NaN for j = i
    // and for lanes past the last clip).
    readonly float[] stepX, stepY, length;

    public static bool Available => Vector256.IsHardwareAccelerated;

    public BandLanes(float[] xs, float[] ys)
    {
        n = xs.Length;
        blocks = (n + 7) / 8;
        x = xs;
        y = ys;
        var row = blocks * 8;
        stepX = new float[n * row];
        stepY = new float[n * row];
        length = new float[n * row];
        Array.Fill(length, float.NaN);
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                if (j == i) continue;
                var ex = xs[j] - xs[i];
                var ey = ys[j] - ys[i];
                stepX[i * row + j] = ex;
                stepY[i * row + j] = ey;
                length[i * row + j] = ex * ex + ey * ey;
            }
    }

    public void Weigh(float px, float py, Span<float> weights)
    {
        var total = 0f;
        var row = blocks * 8;
        for (var i = 0; i < n; i++)
        {
            var dx = Vector256.Create(px - x[i]);
            var dy = Vector256.Create(py - y[i]);
            var least = Vector256<float>.One;
            for (var b = 0; b < blocks; b++)
            {
                var at = i * row + b * 8;
                var toward = dx * Vector256.Create(stepX.AsSpan(at, 8)) + dy * Vector256.Create(stepY.AsSpan(at, 8));
                var h = Vector256<float>.One - toward / Vector256.Create(length.AsSpan(at, 8));
                // Only a value beyond i's own side of the band lowers the weight; a NaN never does.
                var lowers = Vector256.GreaterThan(toward, Vector256<float>.Zero) & Vector256.Equals(h, h);
                least = Vector256.Min(least, Vector256.ConditionalSelect(lowers, h, Vector256<float>.One));
            }
            var w = MathF.Max(0f, Least(least));
            weights[i] = w;
            total += w;
        }
        BlendTree2D.Normalise(weights, n, total);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Least(Vector256<float> v)
    {
        var m = Vector128.Min(v.GetLower(), v.GetUpper());
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        return m.ToScalar();
    }
}
