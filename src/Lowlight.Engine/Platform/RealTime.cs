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

/// <summary>The machine's monotonic clock, for the window.</summary>
public sealed class StopwatchRealTime : IRealTimeSource
{
    readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}
