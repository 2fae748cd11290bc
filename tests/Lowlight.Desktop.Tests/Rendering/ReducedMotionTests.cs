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

    /// <summary>
    /// A room where a guard walks up, the alarm goes and the guard fires, run twice: once bare, once with everything
    /// the window does each frame for the reading and motion settings (the steady alarm light, the captions hearing
    /// the sounds through their stand-in device, the texts laid out at 150 %); the game's trace is the same.
    /// </summary>
    [Fact]
    public void The_reading_and_motion_settings_leave_the_games_trace_as_it_is()
    {
        Assert.Equal(Trace(aided: false), Trace(aided: true));
    }

    static string Trace(bool aided)
    {
        var clock = new Lowlight.Engine.Platform.ManualRealTime();
        var log = new Lowlight.Engine.Platform.MemoryLog();
        var silent = new Lowlight.Engine.Audio.SilentAudioOutput();
        var heard = new Lowlight.Desktop.Audio.HeardSounds(silent);
        var room = Path.Combine(AppContext.BaseDirectory, "Scenes", "captions_room.json");
        Assert.True(HostFactory.TryStart(new RunOptions { SceneFile = room }, clock, log, null, aided ? heard : silent, new StringWriter(), out var host), string.Join("\n", log.Lines));
        var trace = new TraceWriter(null, new StringWriter());
        var lights = new SceneLights { SteadyAlarm = true };
        var captions = new Lowlight.Desktop.Hud.Captions();
        var texts = new ScreenTexts();
        var alarmed = false;
        for (var frame = 1; frame <= 420; frame++)
        {
            clock.Advance(1.0 / 60.0);
            host.Frame();
            trace.WriteFrame(host);
            alarmed |= host.View.AlarmOn;
            if (!aided) continue;
            lights.Collect(host.Scene, host.View.AlarmLight, host.View.AlarmOn);
            Lowlight.Desktop.Window.WindowRunner.HearCaptions(captions, heard, host);
            texts.Place(host.Scene, host.ScreenSize, 1.5f, Lowlight.Desktop.Tests.Hud.FontWidths.Measure, _ => false);
        }
        Assert.True(alarmed, "the alarm never went");
        return trace.Hash();
    }

}
