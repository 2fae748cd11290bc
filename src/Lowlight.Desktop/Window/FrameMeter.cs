using System.Diagnostics;

namespace Lowlight.Desktop.Window;

/// <summary>Measures the work of each frame (game frame plus drawing), for the log line at the end of a run.</summary>
public sealed class FrameMeter
{
    readonly Stopwatch watch = new();
    double totalMs, worstMs;
    int frames;

    public void Begin() => watch.Restart();

    public void End()
    {
        var ms = watch.Elapsed.TotalMilliseconds;
        totalMs += ms;
        worstMs = Math.Max(worstMs, ms);
        frames++;
    }

    public string Summary() => frames == 0
        ? "no frames drawn"
        : $"{frames} frames, {totalMs / frames:0.00} ms per frame on average, {worstMs:0.00} ms at worst";
}
