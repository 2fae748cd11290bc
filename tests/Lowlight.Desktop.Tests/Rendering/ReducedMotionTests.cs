using Lowlight.Desktop.Rendering;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>Reduced motion: the alarm light is drawn steady, and the game itself runs exactly the same.</summary>
public sealed class ReducedMotionTests
{
    [Fact]
    public void The_alarm_light_comes_up_with_the_game_s_light_holds_while_it_pulses_and_goes_down_with_it()
    {
        var steady = new AlarmSteadier();
        // The game's light: up from 0 to its high of 2, pulsing down to 0.5 and up again, then fading out.
        float[] game = [0f, 0.4f, 0.8f, 1.2f, 1.6f, 2f, 1.5f, 1f, 0.5f, 1f, 1.5f, 2f, 1.2f];
        var drawn = game.Select(g => steady.Drawn(g, alarmOn: true)).ToArray();
        Assert.Equal([0f, 0.4f, 0.8f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f], drawn);
        Assert.Equal(1.2f, steady.Drawn(1.6f, alarmOn: false));
        Assert.Equal(0.6f, steady.Drawn(0.6f, alarmOn: false));
        Assert.Equal(0f, steady.Drawn(0f, alarmOn: false));
        // The next alarm comes up from the dark again.
        Assert.Equal(0.3f, steady.Drawn(0.3f, alarmOn: true));
    }

    [Theory]
    [InlineData("2", "level01.txt")]
    [InlineData("3", "level02.txt")]
    public void A_level_gives_the_same_trace_with_every_reading_and_motion_setting_on_or_off(string scene, string route)
    {
        var input = Path.Combine(AppContext.BaseDirectory, "content", "routes", route);
        string[] plain = ["--headless", "--scene", scene, "--frames", "900", "--input", input];
        string[] aided = [.. plain, "--reduced-motion", "on", "--captions", "on", "--text-size", "150", "--threat-colours", "colourblind-safe", "--sneak", "toggle"];
        var a = CliRun.Of(plain);
        var b = CliRun.Of(aided);
        Assert.True(a.ExitCode == 0, a.Err);
        Assert.True(b.ExitCode == 0, b.Err);
        Assert.Contains("trace hash", a.Err);
        Assert.Equal(TraceHash(a.Err), TraceHash(b.Err));
    }

    static string TraceHash(string log) => log.Split('\n').Single(l => l.Contains("trace hash")).Split("trace hash")[1].Trim();
}
