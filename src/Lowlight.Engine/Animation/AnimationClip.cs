namespace Lowlight.Engine.Animation;

/// <summary>
/// A procedural clip: its length, the root motion it produces (forward speed, turn rate), curves on child
/// transforms and float parameters, and the pose name the renderer swings limbs by.
/// </summary>
internal sealed class AnimationClip
{
    public required string Name { get; init; }
    public required float LengthSeconds { get; init; }
    /// <summary>Metres per second along the object's forward axis.</summary>
    public required float ForwardSpeed { get; init; }
    /// <summary>Radians per second about world up; positive turns to the right.</summary>
    public required float TurnRate { get; init; }
    public required string Pose { get; init; }
    public required ClipCurve[] Curves { get; init; }
}

/// <summary>
/// Keys (time in seconds, value) sampled with a smooth step between neighbours, or linearly. For a parameter
/// curve the target is the parameter's index; for a transform curve, the binding's index.
/// </summary>
internal sealed class ClipCurve
{
    public required bool DrivesParameter { get; init; }
    public required int Target { get; init; }
    public required float[] Times { get; init; }
    public required float[] Values { get; init; }
    public required bool Smooth { get; init; }

    public float Sample(float seconds)
    {
        var times = Times;
        if (seconds <= times[0]) return Values[0];
        var last = times.Length - 1;
        if (seconds >= times[last]) return Values[last];
        var i = 1;
        while (times[i] < seconds) i++;
        var t = (seconds - times[i - 1]) / (times[i] - times[i - 1]);
        if (Smooth) t = t * t * (3f - 2f * t);
        return Values[i - 1] + (Values[i] - Values[i - 1]) * t;
    }
}

/// <summary>What a state plays: one clip, or a blend of clips weighted by one or two parameters.</summary>
internal abstract class Motion
{
    public required AnimationClip[] Clips { get; init; }

    /// <summary>Writes a weight per clip (summing to 1) into <paramref name="weights"/>.</summary>
    public abstract void Weigh(float[] floats, Span<float> weights);
}

internal sealed class SingleClip : Motion
{
    public override void Weigh(float[] floats, Span<float> weights) => weights[0] = 1f;
}

/// <summary>Clips at rising thresholds of one parameter; the two around the value share the weight linearly.</summary>
internal sealed class BlendTree1D : Motion
{
    public required int Parameter { get; init; }
    public required float[] Thresholds { get; init; }

    public override void Weigh(float[] floats, Span<float> weights)
    {
        var value = floats[Parameter];
        var last = Thresholds.Length - 1;
        weights[..Clips.Length].Clear();
        if (value <= Thresholds[0]) { weights[0] = 1f; return; }
        if (value >= Thresholds[last]) { weights[last] = 1f; return; }
        var i = 1;
        while (Thresholds[i] < value) i++;
        var t = (value - Thresholds[i - 1]) / (Thresholds[i] - Thresholds[i - 1]);
        weights[i - 1] = 1f - t;
        weights[i] = t;
    }
}

/// <summary>
/// Clips at points of a plane of two parameters, weighted by gradient bands: each clip's weight falls off
/// linearly towards every other clip's point, so a value on a clip's point plays that clip alone.
/// </summary>
internal sealed class BlendTree2D : Motion
{
    public required int ParameterX { get; init; }
    public required int ParameterY { get; init; }
    public required float[] X { get; init; }
    public required float[] Y { get; init; }

    // For each two clips i and j (at i * n + j): the step from i's point to j's along x, then along y (from n * n
    // on), then its length squared (from 2 * n * n on). Fixed by the points, so worked out once, in one array so that
    // it is handed out whole; each weighing then does only what depends on the parameters.
    float[]? steps;

    /// <summary>Divides for every pair, even those that cannot lower a weight: the same answers, for tests to hold the quick form to.</summary>
    internal bool PlainForm;

    /// <summary>Weighs a clip's bands one at a time even where eight at a time would do: for tests.</summary>
    internal bool OneAtATime;
    // The steps again, a row of lanes per clip (eight lanes a block, as many blocks as the clips fill): a lane that
    // stands for no other clip has a length of NaN, which no weighing lets lower a weight.
    BandLanes? lanes;

    public override void Weigh(float[] floats, Span<float> weights)
    {
        if (!PlainForm && !OneAtATime && BandLanes.Available)
        {
            (lanes ??= new BandLanes(X, Y)).Weigh(floats[ParameterX], floats[ParameterY], weights);
            return;
        }
        var px = floats[ParameterX];
        var py = floats[ParameterY];
        var n = Clips.Length;
        var s = steps ??= TakeSteps(n);
        var along = n * n;
        var total = 0f;
        // The clip nearest the value is asked first: the band towards it is the one that takes most far clips' weight
        // to 0 at once. A weight is the least of its bands (at most 1, at least 0, whatever order they come in).
        var nearest = PlainForm ? -1 : Nearest(px, py);
        for (var i = 0; i < n; i++)
        {
            var w = 1f;
            var dx = px - X[i];
            var dy = py - Y[i];
            var row = i * n;
            if (nearest >= 0 && nearest != i)
            {
                var k = row + nearest;
                var toward = dx * s[k] + dy * s[along + k];
                if (toward > 0f)
                {
                    var h = 1f - toward / s[2 * along + k];
                    if (h < w) w = h;
                }
            }
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i || j == nearest) continue;
                var k = row + j;
                var toward = dx * s[k] + dy * s[along + k];
                // A value on i's own side of the band to j gives h >= 1, which never lowers w (at most 1): no need
                // to divide. Two clips on one point give 0 here, and 0 / 0 would not lower it either.
                if (toward <= 0f && !PlainForm) continue;
                var h = 1f - toward / s[2 * along + k];
                if (h < w) w = h;
            }
            w = MathF.Max(0f, w);
            weights[i] = w;
            total += w;
        }
        Normalise(weights, n, total);
    }

    /// <summary>Scales the first <paramref name="n"/> weights to sum to 1; all of them 0 gives the first clip whole.</summary>
    internal static void Normalise(Span<float> weights, int n, float total)
    {
        if (total <= 0f)
        {
            // Cannot happen for distinct points, but keep a sane pose if it does.
            weights[..n].Clear();
            weights[0] = 1f;
            return;
        }
        for (var i = 0; i < n; i++) weights[i] /= total;
    }

    int Nearest(float px, float py)
    {
        var nearest = 0;
        var least = float.PositiveInfinity;
        for (var i = 0; i < X.Length; i++)
        {
            var dx = px - X[i];
            var dy = py - Y[i];
            var d = dx * dx + dy * dy;
            if (d < least)
            {
                least = d;
                nearest = i;
            }
        }
        return nearest;
    }

    float[] TakeSteps(int n)
    {
        var along = n * n;
        var s = new float[3 * along];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var ex = X[j] - X[i];
                var ey = Y[j] - Y[i];
                s[i * n + j] = ex;
                s[along + i * n + j] = ey;
                s[2 * along + i * n + j] = ex * ex + ey * ey;
            }
        }
        return s;
    }
}
