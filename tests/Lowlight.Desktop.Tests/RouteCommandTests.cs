/*
 * Records a route for a level file, plays it back as input to a headless run of the same level,
 * and checks that recording is refused when no level is named.
 */
namespace Lowlight.Desktop.Tests;

public class RouteCommandTests
{
    static string Fixture => Path.Combine(AppContext.BaseDirectory, "content", "scenes", "fixtures", "key_door_lift.level");

    [Fact]
    public void A_recorded_route_played_headless_completes_its_level()
    {
        // The random name keeps runs that share the temp folder from using each other's route.
        var route = Path.Combine(Path.GetTempPath(), $"route-{Guid.NewGuid():N}.txt");
        try
        {
            var record = CliRun.Of("--record-route", route, "--scene-file", Fixture);
            Assert.Equal(0, record.ExitCode);
            Assert.Contains("recorded", record.Out);

            var play = CliRun.Of("--headless", "--frames", "700", "--scene-file", Fixture, "--input", route, "--trace", "-");
            Assert.Equal(0, play.ExitCode);
            // The trace goes to standard output, so completion is read from its events; the route
            // has to finish within the 700 frames given above.
            Assert.Contains("levelCompleted lvl0", play.Out);
        }
        finally { File.Delete(route); }
    }

    [Theory]
    [InlineData("--scene-file", "scenes/fixtures/lift.json", "is not a level file")]
    [InlineData(null, null, "--record-route needs --scene N or --scene-file FILE naming a level")]
    public void Recording_needs_a_level(string? option, string? file, string problem)
    {
        var args = new List<string> { "--record-route", Path.Combine(Path.GetTempPath(), "never-written.txt") };
        // The null case leaves --record-route on its own; file is read only when an option is
        // given.
        if (option != null) args.AddRange([option, Path.Combine(AppContext.BaseDirectory, "content", file!)]);
        var run = CliRun.Of(args.ToArray());
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(problem, run.Err);
    }
}
