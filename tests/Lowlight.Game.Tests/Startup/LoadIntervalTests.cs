/*
 * Checks when LoadInterval lets an advertisement load start, on a clock moved by hand. The
 * constructor hands the host's clock to the throttle, and the Advance helper moves real time and
 * then runs a host frame. Tests report outcomes in the order StartLoad, EndLoad, StartShow,
 * EndShow, let time pass and ask ShouldStartLoad. The waits under test are 30 s after a failed
 * load, 5 s after a close and 10 s after a failed show.
 */
using Lowlight.Engine.Platform;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

public class LoadIntervalTests
{
    readonly ManualRealTime clock = new();
    readonly GameHost host;
    readonly LoadInterval throttle;

    public LoadIntervalTests()
    {
        host = new GameHost(new HostOptions { RealTime = clock, Log = new MemoryLog() });
        throttle = new LoadInterval(host.Clock);
    }

    /// <summary>Real time moves on by whole frames, as the game sees it.</summary>
    void Advance(double seconds)
    {
        // The clock moves first, because the throttle reads host.Clock and that takes in the new
        // real time during the frame.
        clock.Advance(seconds);
        host.Frame();
    }

    /// <summary>
    /// Reports the failures back to back at one moment without asking ShouldStartLoad, so a
    /// following wait counts from the last of them.
    /// </summary>
    void FailedLoads(int count)
    {
        for (var i = 0; i < count; i++)
        {
            throttle.StartLoad();
            throttle.EndLoad(false);
        }
    }

    [Fact]
    public void A_fresh_throttle_has_no_close_and_wants_no_load_until_asked()
    {
        // Far longer than the waits tested below, so the refusal cannot come from a wait still
        // running.
        Advance(1000);
        Assert.Equal(-9999f, throttle.LastClosedTime);
        Assert.False(throttle.ShouldStartLoad());
        Assert.False(throttle.IsAvailable);
        Assert.False(throttle.IsTooManyError());
    }

    [Theory]
    [InlineData(29.9, false)]
    [InlineData(30.0, true)]
    [InlineData(300.0, true)]
    public void A_failed_load_is_retried_after_30_s(double after, bool due)
    {
        // Failing at 10 s rather than 0 shows that the wait counts from the failure: after 29.9 s
        // the clock reads 39.9, yet no load is due.
        Advance(10);
        FailedLoads(1);
        Advance(after);
        Assert.Equal(due, throttle.ShouldStartLoad());
    }

    [Fact]
    public void Ten_failed_loads_still_allow_an_eleventh_after_30_s_and_after_the_eleventh_none_ever()
    {
        FailedLoads(10);
        Advance(30);
        Assert.True(throttle.ShouldStartLoad());
        Assert.False(throttle.IsTooManyError());

        FailedLoads(1);
        Assert.True(throttle.IsTooManyError());
        Advance(1000);
        Assert.False(throttle.ShouldStartLoad());
    }

    [Fact]
    public void A_count_of_10_then_a_success_goes_back_to_0_and_loading_goes_on()
    {
        FailedLoads(10);
        throttle.StartLoad();
        throttle.EndLoad(true);

        Assert.Equal(0, throttle.FailedCount);
        Assert.True(throttle.IsAvailable);
        throttle.StartShow();
        throttle.EndShow(true);
        Advance(5);
        Assert.True(throttle.ShouldStartLoad());
    }

    [Theory]
    [InlineData(true, 4.9, false)]
    [InlineData(true, 5.0, true)]
    [InlineData(false, 9.9, false)]
    [InlineData(false, 10.0, true)]
    public void A_close_reloads_after_5_s_and_a_failed_show_after_10_s_without_counting_as_a_close(bool closed, double after, bool due)
    {
        Advance(100);
        throttle.StartLoad();
        throttle.EndLoad(true);
        throttle.StartShow();
        Assert.False(throttle.IsAvailable);
        throttle.EndShow(closed);

        // A close records its moment, 100; a failed show leaves the starting value of -9999
        // untouched.
        Assert.Equal(closed ? 100f : -9999f, throttle.LastClosedTime);
        Advance(after);
        Assert.Equal(due, throttle.ShouldStartLoad());
    }

    [Fact]
    public void Loads_fall_due_while_the_game_is_paused()
    {
        // With game time stopped, the 30 s can only pass if the throttle measures unscaled time.
        host.Clock.TimeScale = 0f;
        FailedLoads(1);
        Advance(30);
        Assert.True(throttle.ShouldStartLoad());
    }
}
