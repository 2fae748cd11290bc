namespace Lowlight.Engine.Time;

/// <summary>
/// Turns scaled frame time into a whole number of fixed physics steps, carrying the remainder to the next frame.
/// </summary>
public sealed class StepAccumulator
{
    // Absorbs the rounding of float frame times, so sixty frames of 1/60 s make exactly fifty 0.02 s steps.
    const double Tolerance = 1e-7;
    double accumulated;

    public StepAccumulator(float stepSeconds)
    {
        if (!(stepSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "the step must be positive");
        StepSeconds = stepSeconds;
    }

    public float StepSeconds { get; }

    /// <summary>Adds one frame's scaled seconds and returns how many whole steps are now due.</summary>
    public int Advance(float scaledSeconds)
    {
        if (scaledSeconds > 0f) accumulated += scaledSeconds;
        var steps = (int)Math.Floor((accumulated + Tolerance) / StepSeconds);
        accumulated = Math.Max(0.0, accumulated - steps * (double)StepSeconds);
        return steps;
    }

    /// <summary>How far the time since the last step has moved towards the next one, 0..1 (for drawing in between).</summary>
    public float Fraction => (float)Math.Clamp(accumulated / StepSeconds, 0.0, 1.0);

    public void Reset() => accumulated = 0;

    /// <summary>Seconds carried towards the next step.</summary>
    internal double Accumulated
    {
        get => accumulated;
        set => accumulated = Math.Max(0.0, value);
    }
}
