/*
 * Drives the menus through the command line with scripted clicks or named key presses and reads
 * the outcome from the JSON trace, one line per frame. Frame n of a script is element n - 1 of the
 * parsed array. Both tests ask for more frames than they need, so the number of lines shows that
 * quitting ended the run.
 */
using System.Text.Json;

namespace Lowlight.Desktop.Tests;

/// <summary>The example menu run headless from a click script, as a person would try it.</summary>
public class MenuRunTests
{
    [Fact]
    public void Clicks_walk_the_example_menu_through_its_screens_and_quit_ends_the_run_after_its_frame()
    {
        // Frames 4 and 5 click the same point on different screens: the first click goes from the
        // second level page to the first, the next from there to the title.
        using var content = new ContentFolder().Write("menu.input", """
            # play, more levels, back to the first page, back to the title, quit
            2 click 640 264
            3 click 880 504
            4 click 400 504
            5 click 400 504
            6 click 640 504
            """);
        var menu = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "fixtures", "menu.json");
        var run = CliRun.Of("--headless", "--scene-file", menu, "--frames", "20", "--input", content.PathOf("menu.input"), "--trace", "-");

        Assert.Equal(0, run.ExitCode);
        var lines = run.OutLines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Six entries out of the 20 frames asked for: the quit click in frame 6 still gets its
        // trace line, and no frame follows it.
        Assert.Equal(["title", "levelSelect", "levelSelect2", "levelSelect", "title", "title"],
            lines.Select(l => l.GetProperty("menuScreen").GetString()));
        Assert.Equal("[49,6,-14]", lines[2].GetProperty("camera").GetRawText());
        Assert.Equal(["buttonPressed quit"], lines[5].GetProperty("events").EnumerateArray().Select(e => e.GetString()));
    }
    [Fact]
    public void Named_key_presses_alone_play_the_shipped_menu_into_level_1_pause_resume_settings_and_quit()
    {
        using var content = new ContentFolder().Write("keys.input", """
            # title: START; level select: level 1
            2 Submit press
            3 Submit press
            # in level 1: pause, then Esc (the desktop feeds it as both Pause and Cancel) resumes
            60 Pause press
            62 Pause press
            62 Cancel press
            # pause again, down to SETTINGS, press; down to QUIT, press
            64 Pause press
            66 MenuDown press
            68 Submit press
            69 MenuDown press
            70 Submit press
            """);
        var run = CliRun.Of("--headless", "--scene", "1", "--frames", "200", "--input", content.PathOf("keys.input"), "--trace", "-");

        Assert.Equal(0, run.ExitCode);
        var frames = run.OutLines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Takes the script's frame number, counted from 1, and gives an empty array for a line
        // without an events property.
        string[] Events(int frame) => frames[frame - 1].TryGetProperty("events", out var e) ? e.EnumerateArray().Select(x => x.GetString()!).ToArray() : [];
        Assert.Equal("levelSelect", frames[1].GetProperty("menuScreen").GetString());
        Assert.Contains("buttonPressed 1", Events(3));
        Assert.Equal(2, frames[3].GetProperty("scene").GetInt32());
        Assert.Contains("paused", Events(60));
        Assert.Contains("resumed", Events(62));
        // Pause and Cancel arrive together in frame 62, and the pair must resume just once, not
        // resume and pause again.
        Assert.DoesNotContain("paused", Events(62));
        Assert.Contains("paused", Events(64));
        Assert.Contains("settingsRequested", Events(68));
        Assert.Contains("buttonPressed quit_button", Events(70));
        Assert.Equal(70, frames.Length);
    }
}
