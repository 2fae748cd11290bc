using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// WATCH REPLAY and --replay through the real window, in a child process (see <see cref="ScreenshotWindowTests"/>).
/// Needs a display; without one these tests report themselves skipped.
/// </summary>
public sealed class ReplayWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lowlight-replay-shot-" + Guid.NewGuid().ToString("N"));

    static string Route => Path.Combine(AppContext.BaseDirectory, "content", "routes", "level01.txt");

    [SkippableFact]
    public void Level_1_s_route_is_kept_as_a_replay_and_watch_replay_on_its_completion_screen_plays_it_and_so_does_replay()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the window test needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        Directory.CreateDirectory(folder);
        // The route reaches the completion screen by frame 1000; the focus goes left from NEXT LEVEL to WATCH REPLAY.
        var input = Path.Combine(folder, "watch.txt");
        File.WriteAllText(input, File.ReadAllText(Route) + "\n1000 MenuLeft press\n1003 Submit press\n");
        var prefs = Path.Combine(folder, "preferences.json");

        var (code, output) = GameProcess.Run(null, "--screenshot", Path.Combine(folder, "watch.png"), "--frames", "1100", "--scene", "2",
            "--input", input, "--prefs", prefs, "--antialias", "off");

        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Contains("watching the replay of Level 1: Night shift (scene 2): completed at frame", output);
        var kept = Path.Combine(folder, "replays", "best-scene-2.replay");
        Assert.True(File.Exists(kept), output);
        Assert.True(File.Exists(Path.Combine(folder, "replays", "attempt-000001.replay")));

        var shot = Path.Combine(folder, "replay.png");
        (code, output) = GameProcess.Run(null, "--screenshot", shot, "--frames", "60", "--replay", kept, "--window-size", "800x600", "--antialias", "off");
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // The replay's bar along the top: its dark band and the light text and buttons on it.
            Assert.Equal((800, 600), (image.Width, image.Height));
            var light = 0;
            for (var x = 0; x < image.Width; x += 2)
                for (var y = 0; y < 60; y += 2)
                    if (Raylib.GetImageColor(image, x, y) is { R: > 180, G: > 180, B: > 180 }) light++;
            Assert.True(light > 40, $"only {light} light pixels in the replay's bar");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void After_the_fail_screen_restarts_level_1_its_pause_panel_plays_the_lost_attempt()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the window test needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        Directory.CreateDirectory(folder);
        // Level 1's route without its sneaking: a guard hears the player and shoots; the fail screen restarts the
        // level by frame 720. The pause panel then comes up, and a click takes WATCH LAST ATTEMPT below its buttons.
        var careless = File.ReadAllLines(Route).Where(l => !l.Contains("Sneak", StringComparison.Ordinal) && !(int.TryParse(l.Split(' ')[0], out var f) && f >= 740));
        var input = Path.Combine(folder, "last.txt");
        File.WriteAllText(input, string.Join('\n', careless) + "\n760 Pause press\n790 click 640 572\n");

        var (code, output) = GameProcess.Run(null, "--screenshot", Path.Combine(folder, "last.png"), "--frames", "830", "--scene", "2",
            "--input", input, "--prefs", Path.Combine(folder, "preferences.json"), "--antialias", "off", "--ads", "off");

        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Contains("watching the replay of Level 1: Night shift (scene 2): failed at frame", output);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
