using System.Diagnostics;

namespace Lowlight.Engine.Platform;

/// <summary>Where the clock reads real seconds from.</summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}

/// <summary>A clock that moves only when told: tests and the headless runner step it exactly.</summary>
public sealed class ManualRealTime : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time runs forward only");
        Seconds += seconds;
    }
}

/// <summary>
/// The machine's monotonic clock, for the window, read in whole ticks of 2^-20 s (about a microsecond). Every reading
/// and every difference of two readings is then exact in a double, so a replay that adds up the recorded frame
/// lengths from the attempt's start reaches the very readings the attempt saw.
/// </summary>
public sealed class StopwatchRealTime : IRealTimeSource
{
    public const double TicksPerSecond = 1 << 20;

    readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => Math.Floor(watch.Elapsed.TotalSeconds * TicksPerSecond) / TicksPerSecond;
}
