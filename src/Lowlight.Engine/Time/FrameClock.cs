namespace Lowlight.Engine.Time;

/// <summary>
/// The running game's clock. All values are seconds. Frame time is real time since the last frame times the time
/// scale, capped at <see cref="MaxFrameSeconds"/>; inside a physics step it reads as the fixed step instead.
/// </summary>
public sealed class FrameClock
{
    public const float FixedStepSeconds = 0.02f;
    public const float MaxFrameSeconds = 0.333f;

    readonly StepAccumulator accumulator = new(FixedStepSeconds);
    float timeScale = 1f;
    float frameSeconds;

    /// <summary>Scaled seconds of the current frame; the fixed step inside a physics step; 0 while the time scale is 0.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStepSeconds : frameSeconds;
    public float FixedDeltaTime => FixedStepSeconds;
    /// <summary>Unscaled, uncapped real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }
    /// <summary>The same as <see cref="RealDeltaTime"/> at full precision: what a replay feeds back to repeat the frame exactly.</summary>
    public double RealDeltaSeconds { get; private set; }
    /// <summary>Seconds since the app started, regardless of the time scale.</summary>
    public double RealTimeSeconds { get; private set; }
    /// <summary>Scaled seconds since the app started.</summary>
    public double TimeSeconds { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Physics steps run since the app started; a renderer sees a new step when this changes.</summary>
    public long StepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Between the last physics step and the next, 0..1, for drawing moving bodies smoothly.</summary>
    public float StepFraction => accumulator.Fraction;

    /// <summary>1 during play; 0 freezes frame time and physics while per-frame calls go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite value of 0 or more");
            timeScale = value;
        }
    }

    double startSeconds;
    double lastSourceSeconds;

    /// <summary>Real time at app start, as the real-time source reads it; real time counts from there.</summary>
    internal void StartAt(double sourceSeconds)
    {
        startSeconds = sourceSeconds;
        lastSourceSeconds = sourceSeconds;
        RealTimeSeconds = 0;
    }

    /// <summary>Starts a frame at the real-time source's reading; returns the number of physics steps to run.</summary>
    internal int BeginFrame(double sourceSeconds)
    {
        var realDelta = Math.Max(0.0, sourceSeconds - lastSourceSeconds);
        lastSourceSeconds = Math.Max(lastSourceSeconds, sourceSeconds);
        RealTimeSeconds = lastSourceSeconds - startSeconds;
        RealDeltaSeconds = realDelta;
        RealDeltaTime = (float)realDelta;
        frameSeconds = (float)Math.Min(realDelta * timeScale, MaxFrameSeconds);
        TimeSeconds += frameSeconds;
        FrameCount++;
        var steps = accumulator.Advance(frameSeconds);
        StepCount += steps;
        return steps;
    }

    /// <summary>Everything the clock carries from one frame to the next, so a replay can start where an attempt started.</summary>
    public ClockState Snapshot() => new(startSeconds, lastSourceSeconds, TimeSeconds, FrameCount, StepCount, accumulator.Accumulated, timeScale, frameSeconds, RealDeltaSeconds);

    /// <summary>Puts the clock back to a <see cref="Snapshot"/>; the real-time source must read its source seconds next.</summary>
    public void Restore(ClockState state)
    {
        startSeconds = state.StartSeconds;
        lastSourceSeconds = state.SourceSeconds;
        RealTimeSeconds = lastSourceSeconds - startSeconds;
        TimeSeconds = state.TimeSeconds;
        FrameCount = state.FrameCount;
        StepCount = state.StepCount;
        accumulator.Accumulated = state.Accumulated;
        TimeScale = state.TimeScale;
        frameSeconds = state.FrameSeconds;
        RealDeltaSeconds = state.RealDeltaSeconds;
        RealDeltaTime = (float)state.RealDeltaSeconds;
    }
}

/// <summary>A frame clock's state between two frames (see <see cref="FrameClock.Snapshot"/>).</summary>
public readonly record struct ClockState(double StartSeconds, double SourceSeconds, double TimeSeconds, int FrameCount, long StepCount,
    double Accumulated, float TimeScale, float FrameSeconds, double RealDeltaSeconds);
