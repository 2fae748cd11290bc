/*
 * Runs the --level-report command on files from the content folder beside the tests and checks its
 * exit code and text: 0 with rows on standard output for levels it can read, 2 with a message on
 * the error output for a file it refuses.
 */
namespace Lowlight.Desktop.Tests;

public class LevelReportCommandTests
{
    static string Content(string file) => Path.Combine(AppContext.BaseDirectory, "content", file);

    [Fact]
    public void The_report_prints_a_row_for_each_level_given_and_the_rules_it_breaks()
    {
        var run = CliRun.Of("--level-report", Content("levels/level01.level"), Content("scenes/fixtures/key_door_lift.level"));

        // A broken rule is only reported: the fixture lacks a route, yet the run still ends with
        // 0.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("| level01 | ", run.Out);
        Assert.Contains("| key_door_lift | ", run.Out);
        // The fixture has no recorded route in the content's routes folder.
        Assert.Contains("key_door_lift: no recorded route", run.Out);
    }

    [Theory]
    [InlineData("scenes/fixtures/lift.json", "not a level file")]
    [InlineData("levels/no_such_level.level", "not a level file")]
    public void The_report_refuses_what_is_not_a_level_file(string file, string problem)
    {
        var run = CliRun.Of("--level-report", Content(file));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(problem, run.Err);
    }
}
