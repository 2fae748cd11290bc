/*
 * Checks that ThreadClock gives no reading off Linux and, on Linux, a count that grows while the
 * calling thread works.
 */
using Lowlight.Desktop.Commands;

namespace Lowlight.Desktop.Tests.Window;

public sealed class ThreadClockTests
{
    [Fact]
    public void The_thread_clock_counts_this_threads_work_only_upwards()
    {
        var first = ThreadClock.Milliseconds();
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(first);
            return;
        }
        Assert.NotNull(first);
        // Work enough for the kernel's count to move on.
        var sum = 0.0;
        // The sum is asserted on below, so the loop's result is used.
        for (var i = 0; i < 20_000_000; i++) sum += Math.Sqrt(i);
        var second = ThreadClock.Milliseconds();
        Assert.True(sum > 0);
        Assert.True(second > first, $"{first} ms, then {second} ms");
    }
}
