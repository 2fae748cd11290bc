/*
 * Runs the command line's soak mode and judges it by exit code and printed text. Two tests soak
 * the shipped content and expect success, one of them also reading the frame counts back out of
 * the report. The theories cover the other exits: 1 when a scene in a made-up content folder
 * fails, 2 when the options are bad. The assertions match the report's wording, so a change to
 * that wording has to be made here too.
 */
namespace Lowlight.Desktop.Tests;

public class SoakTests
{
    [Fact]
    public void Every_scene_of_the_build_list_soaks_two_simulated_minutes_without_a_failure()
    {
        var run = CliRun.Of("--soak", "--minutes", "2", "--seed", "1");

        Assert.True(run.ExitCode == 0, run.Err);
        // The count follows the shipped build list, so adding or removing a scene there means
        // changing this number.
        Assert.Contains("17 scenes", run.Out);
        Assert.Contains("0 failures", run.Out);
    }

    [Fact]
    public void A_level_soak_says_what_it_played_and_most_of_its_frames_are_play()
    {
        var run = CliRun.Of("--soak", "--scene", "2", "--minutes", "1", "--seed", "1");

        Assert.True(run.ExitCode == 0, run.Err);
        var played = System.Text.RegularExpressions.Regex.Match(run.Out,
            @"soak played: (\d+) frames in a level \([^)]*\), (\d+) of them unpaused \([^)]*\), (\d+) with the player moving");
        Assert.True(played.Success, run.Out);
        var (level, unpaused, moving) = (long.Parse(played.Groups[1].Value), long.Parse(played.Groups[2].Value), long.Parse(played.Groups[3].Value));
        // Each count is a subset of the one before: moving frames are among the unpaused ones, and
        // those among the frames in a level.
        Assert.True(level >= unpaused && unpaused >= moving, run.Out);
        // One minute at 60 frames a second is 3600 frames, so at least 1800 must have the player
        // moving. A soak that sat in menus or paused would pass without failures yet test little.
        Assert.True(moving * 2 >= 3600, $"only {moving} of 3600 frames were play: {run.Out}");
    }

    /// <summary>
    /// Each row puts one fault into an otherwise bare scene. The onFrame values show that the
    /// reported frame is the one where the fault happens, while a fault present in the scene from
    /// the start is reported at frame 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "guard", "tag": "Enemy", "components": [ { "type": "CliRunaway", "onFrame": 3 } ] }""", "seed 7 scene 0 frame 3", "guard 'guard' is at <NaN")]
    [InlineData("""{ "name": "wall", "scale": [4, 4, 4], "components": [ { "type": "BoxCollider" } ] }, { "name": "player", "tag": "Player" }""", "seed 7 scene 0 frame 1", "the player stands inside a wall")]
    [InlineData("""{ "name": "player", "tag": "Player", "position": [0, 3, 0] }""", "seed 7 scene 0 frame 1", "the player is off the floor")]
    [InlineData("""{ "name": "faulty", "components": [ { "type": "CliFaulty", "onFrame": 5 } ] }""", "seed 7 scene 0 frame 5", "CliFaulty on 'faulty' failed")]
    public void A_failure_names_the_seed_scene_and_frame_that_repeat_it(string thing, string where, string problem)
    {
        // The build list holds this one scene, so it has index 0, the "scene 0" that the rows
        // expect.
        using var content = new ContentFolder()
            .Write("scenes/build.json", """{ "scenes": ["only.json"] }""")
            .Write("scenes/only.json", $$"""{ "objects": [ {{thing}} ] }""");

        // 0.1 minutes is 6 seconds, or 360 frames, well past the latest fault at frame 5.
        var run = CliRun.Of("--soak", "--minutes", "0.1", "--seed", "7", "--content", content.Root);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(where, run.Err);
        Assert.Contains(problem, run.Err);
        Assert.Contains("1 failures", run.Out);
    }

    [Theory]
    [InlineData("--minutes", "0", "--minutes 0: expected a number of minutes above 0")]
    [InlineData("--scene-file", "x.json", "--soak plays the build list's scenes")]
    public void Bad_soak_options_exit_2(string option, string value, string problem)
    {
        // Exit code 2 sets a refused command line apart from a soak that ran and found a failure,
        // which exits with 1.
        var run = CliRun.Of("--soak", option, value);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(problem, run.Err);
    }
}
