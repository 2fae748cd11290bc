/*
 * Builds the host through HostFactory with a manual clock, a null device and a log in memory, then
 * checks the store link and the absence of warnings and errors.
 */
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests;

/// <summary>The shipped game, as the executable makes it: the build's store id and publisher key reach the game.</summary>
public class BuildSettingsTests
{
    [Fact]
    public void The_menu_s_rate_button_opens_the_build_s_store_page_and_the_second_network_starts_without_a_warning()
    {
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var device = new NullDevice();
        var (host, _) = HostFactory.Create(new RunOptions { Mode = RunMode.Headless }, clock, log, null, device: device);
        host.Scenes.LoadNow(0);
        // Loading starts at build index 0, whose scene moves on to index 1 within these five
        // frames; "rate" is looked up in that second scene.
        for (var i = 0; i < 5; i++)
        {
            clock.Advance(1.0 / 60.0);
            host.Frame();
        }
        Assert.Equal(1, host.Scene.BuildIndex);

        host.Scene.SendPress(host.Scene.Find("rate")!);

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.lowlight.game"], device.OpenedLinks);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
    }
}
