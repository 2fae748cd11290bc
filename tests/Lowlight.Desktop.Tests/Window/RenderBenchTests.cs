/*
 * Checks the render bench's arithmetic and report wording on fixed frame times, with no window.
 */
using Lowlight.Desktop.Commands;

namespace Lowlight.Desktop.Tests.Window;

public sealed class RenderBenchTests
{
    /// <summary>
    /// The rank is p times the count, rounded up: 0.95 of 20 is the 19th value, so the outlier 100
    /// is left out.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.5, 5.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.5, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0, 11.0, 12.0, 13.0, 14.0, 15.0, 16.0, 17.0, 18.0, 19.0, 100.0 }, 0.95, 19.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 1.0, 3.0)]
    public void Percentiles_take_the_nearest_rank(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, RenderBench.Percentile(sorted, p));

    [Fact]
    public void The_report_gives_median_fps_percentile_and_worst()
    {
        // Sorted, the times are 8, 9, 10, 12, 40: the third is the median, and rank 4.75 rounds up
        // to the fifth.
        var report = RenderBench.Report("menu", 1280, 720, [10.0, 8.0, 12.0, 9.0, 40.0], 300);
        Assert.Equal("menu at 1280x720, 5 frames: median 10.00 ms (100 fps), 95th percentile 40.00 ms, worst 40.00 ms; start-up to the first frame 300 ms", report);
    }
}
