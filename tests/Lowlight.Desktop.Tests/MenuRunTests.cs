using System.Text.Json;

namespace Lowlight.Desktop.Tests;

/// <summary>The example menu run headless from a click script, as a person would try it.</summary>
public class MenuRunTests
{
    [Fact]
    public void Clicks_walk_the_example_menu_through_its_screens_and_quit_ends_the_run_after_its_frame()
    {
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
        Assert.Equal(["title", "levelSelect", "levelSelect2", "levelSelect", "title", "title"],
            lines.Select(l => l.GetProperty("menuScreen").GetString()));
        Assert.Equal("[49,6,-14]", lines[2].GetProperty("camera").GetRawText());
        Assert.Equal(["buttonPressed quit"], lines[5].GetProperty("events").EnumerateArray().Select(e => e.GetString()));
    }
}
