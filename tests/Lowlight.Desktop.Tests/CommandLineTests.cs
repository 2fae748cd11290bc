/*
 * Checks what the command line prints and returns when it does not get as far as playing: refused
 * options, and the help text. Both tests go through CliRun.Of, which runs the command line in this
 * process and keeps the exit code and the two output streams apart. A refusal belongs wholly on
 * standard error with exit code 2, while help belongs on standard output with exit code 0.
 */
namespace Lowlight.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unrecognized command or argument '--bogus'")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "--frames ten: expected a whole number")]
    [InlineData(new[] { "--headless", "--frames", "-1" }, "--frames -1: the number of frames is 0 or more")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "2", "--scene", "-4" }, "--scene -4: a build index is 0 or more")]
    [InlineData(new[] { "--headless", "--frames", "2", "--scene", "1", "--scene-file", "x.json" }, "--scene and --scene-file cannot be used together")]
    [InlineData(new[] { "--headless", "--check-content", "--frames", "2" }, "--headless and --check-content cannot be used together")]
    [InlineData(new[] { "--frames", "10" }, "--frames works only with --headless or --screenshot")]
    [InlineData(new[] { "--trace", "t.jsonl" }, "--trace works only with --headless")]
    [InlineData(new[] { "--check-content", "--scene", "2" }, "--check-content takes no scene")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--headless", "--frames", "1", "--trace", "" }, "--trace \"\": expected a file name")]
    [InlineData(new[] { "--headless", "--frames", "1", "--prefs", "" }, "--prefs \"\": expected a file name")]
    [InlineData(new[] { "--headless", "--frames", "1", "--input", "" }, "--input \"\": expected a file name")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene-file", "" }, "--scene-file \"\": expected a file name")]
    [InlineData(new[] { "--check-content", "--content", "" }, "--content \"\": expected a folder name")]
    [InlineData(new[] { "--export-sounds", "" }, "--export-sounds \"\": expected a folder name")]
    [InlineData(new[] { "--screenshot", "", "--frames", "1" }, "--screenshot \"\": expected a file name")]
    public void A_wrong_option_or_value_says_what_is_wrong_points_to_help_in_one_line_and_exits_2(string[] args, string problem)
    {
        var run = CliRun.Of(args);
        Assert.Equal(2, run.ExitCode);
        // The problem is matched as part of the text, so the row with a bare --scene only asks
        // that the option be named.
        Assert.Contains(problem, run.Err);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The pointer to help must come last; TrimEnd drops the carriage return that a Windows
        // line end leaves after the split on '\n'.
        Assert.Equal(CommandLine.HelpPointer, lines[^1].TrimEnd());
        // Whatever precedes the pointer must carry the program's prefix, which keeps stray parser
        // output from slipping in between.
        Assert.All(lines[..^1], l => Assert.StartsWith("lowlight: ", l));
        Assert.DoesNotContain("Usage:", run.Err);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void Help_lists_every_option_on_standard_output()
    {
        var run = CliRun.Of("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--scene", "--scene-file", "--headless", "--frames", "--input", "--trace", "--seed", "--screenshot", "--check-content", "--export-sounds", "--prefs" })
            Assert.Contains(option, run.Out);
        // This option is deliberately held to be absent from the help, so listing it there fails
        // the test.
        Assert.DoesNotContain("--prefs-stress", run.Out);
    }
}
