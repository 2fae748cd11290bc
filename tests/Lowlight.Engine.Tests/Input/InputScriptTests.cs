/*
 * Tests the text scripts that play input into a game by frame number. One test parses a whole
 * script, feeds it frame by frame and compares what the game's input reports; the others check
 * that a bad line or a missing file ends in a ContentException saying where the trouble is.
 */
using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Frame 15 stands after frame 20 on purpose of the check below: the parser has to sort the
    /// commands, not keep the order of the lines.
    /// </summary>
    const string Script = """
        # walk right, sneak a while, shout once
        1 Horizontal 1
        10 Sneak down   # hold
        20 Sneak up
        15 Shout press
        30 Horizontal 0
        40 click 320 240.5
        """;

    [Fact]
    public void A_script_is_read_in_frame_order_and_fed_before_each_frame()
    {
        var script = InputScript.Parse(Script, "walk.txt");
        Assert.Equal([1, 10, 15, 20, 30, 40], script.Commands.Select(c => c.Frame));
        // The 7 is the command's line in the script, counted from 1 with the comment line
        // included.
        Assert.Equal(new ClickCommand(40, 7, new Vector2(320, 240.5f)), script.Commands[^1]);

        var game = new TestGame(_ => { });
        var driver = new InputScriptDriver(script);
        var seen = new List<string>();
        for (var frame = 1; frame <= 40; frame++)
        {
            // Feeding comes before the step, so that a command takes effect in the very frame it
            // names.
            driver.Feed(frame, game.Input);
            game.Step();
            var input = game.Input;
            // Looks at the frames where something changes, and at 19, the last before Sneak is let
            // go. The press at 15 reports down and up within that one frame and has gone by 19.
            if (frame is 1 or 10 or 15 or 19 or 20 or 30)
                seen.Add($"{frame}: h={input.GetAxis("Horizontal")} sneak={input.GetButton("Sneak")} shout={input.GetButtonDown("Shout")}/{input.GetButtonUp("Shout")}");
            if (frame == 40) Assert.Equal([new Vector2(320, 240.5f)], input.PointerPresses);
        }
        Assert.Equal([
            "1: h=1 sneak=False shout=False/False",
            "10: h=1 sneak=True shout=False/False",
            "15: h=1 sneak=True shout=True/True",
            "19: h=1 sneak=True shout=False/False",
            "20: h=1 sneak=False shout=False/False",
            "30: h=0 sneak=False shout=False/False",
        ], seen);
        Assert.True(driver.Finished);
    }

    [Theory]
    [InlineData("5 Horizontal", 1, "expected 'FRAME NAME VALUE'")]
    [InlineData("# fine\nx Shout press", 2, "'x' is not a frame number")]
    [InlineData("-3 Shout press", 1, "not a frame number")]
    [InlineData("3 Shout hold", 1, "neither an axis value")]
    [InlineData("3 Horizontal 1.5", 1, "between -1 and 1")]
    [InlineData("3 Horizontal NaN", 1, "neither an axis value")]
    [InlineData("\n\n3 click 10", 3, "click takes a screen point")]
    [InlineData("3 click 10 -2", 1, "not a screen pixel")]
    [InlineData("3 click up down", 1, "not a screen pixel")]
    public void A_bad_line_names_the_file_and_the_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => InputScript.Parse(text, "run.input"));
        Assert.Equal(("run.input", $"line {line}"), (e.File, e.Where));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_missing_script_file_is_a_content_error()
    {
        // The fresh GUID makes sure no such file exists; Load must turn the failed read into a
        // ContentException, as Throws accepts no other type.
        var e = Assert.Throws<ContentException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".input")));
        Assert.Contains("cannot be read", e.Problem);
    }
}
