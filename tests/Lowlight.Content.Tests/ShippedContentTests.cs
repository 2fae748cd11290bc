/*
 * Runs the shipped game headless through its build list, its menu and its saved progress.
 * BuildListTests loads each scene, runs the command line's content check and matches menu entries
 * to level files. ProgressionTests follows the start-up scene to the menu, then plays level 1's
 * route and starts a second game on the same preferences file to see what the menu has opened.
 */
using Lowlight.Desktop;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;
using Lowlight.Game.Progress;

namespace Lowlight.Content.Tests;

/// <summary>The shipped build list, scene by scene, and the content check a release is made with.</summary>
public class BuildListTests
{
    public static TheoryData<int> BuildIndices()
    {
        var data = new TheoryData<int>();
        var count = new JsonSceneSource(new ContentLibrary(ShippedGame.ContentRoot)).Count;
        // Starts at 0, so the start-up scene and the menu are covered along with the levels.
        for (var i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Every_scene_of_the_build_list_loads_and_plays_two_seconds_without_an_error(int buildIndex)
    {
        var game = new ShippedGame();
        game.Load(buildIndex);

        // A load that fails shows up as a different build index, and the log's lines then tell
        // why.
        Assert.True(game.Scene.BuildIndex == buildIndex, string.Join(Environment.NewLine, game.Log.Lines));
        game.Step(120);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_content_check_finds_no_problem()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CommandLine.Run(["--check-content", "--content", ShippedGame.ContentRoot], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        // The count is part of the expected text, so adding or removing a scene means changing it
        // here.
        Assert.StartsWith("content is fine: 17 scenes", stdout.ToString());
    }

    [Fact]
    public void Every_level_entry_of_the_menu_loads_its_own_level_file()
    {
        var game = new ShippedGame();
        game.Load(1);
        var entries = game.Scene.Find("level_entries")!;

        for (var level = 1; level <= LevelUnlockScript.LastLevel; level++)
        {
            var entry = entries.FindChild(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(entry != null, $"the menu has no entry \"{level}\"");
            var index = entry.GetComponent<LoadLevelScript>()!.levelToLoad;
            // Two scenes precede the levels and indices start at 0, so level 1 loads index 2 and
            // level 3 loads index 4.
            Assert.Equal(level + 1, index);
            Assert.Equal($"level{level:00}.level", Path.GetFileName(game.Scenes.Files[index]));
        }
    }
}

/// <summary>From the start-up scene to the menu, and the menu's entries as the preferences open them.</summary>
public sealed class ProgressionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own TempFolder,
    /// disposed when the test ends.
    /// </summary>
    readonly TempFolder temp = new("content");

    string folder => temp.Root;

    public void Dispose() => temp.Dispose();

    string PreferencesPath => Path.Combine(folder, Preferences.FileName);

    [Fact]
    public void The_start_up_scene_moves_on_to_the_menu()
    {
        var game = new ShippedGame();
        game.Load(0);

        // 300 frames are the 5 seconds of the message, at 60 frames a second.
        Assert.True(game.StepUntil(() => game.Scene.BuildIndex == 1, 300), $"still in scene {game.Scene.BuildIndex} after 5 s");
        Assert.Equal("menu", game.Scene.Name);
        game.Step(30);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_fresh_preferences_file_shows_only_the_first_level_s_entry()
    {
        var game = new ShippedGame(PreferencesPath);
        game.Load(1);
        game.Step(2);

        Assert.Equal(["1"], game.ShownEntries());
    }

    [SkippableFact]
    public void After_level_1_s_route_the_next_start_of_the_game_shows_entry_2()
    {
        var route = Path.Combine(ShippedGame.ContentRoot, "routes", "level01.txt");
        Skip.IfNot(File.Exists(route), $"{route} is not in the content yet: nothing to replay");
        var script = InputScript.Load(route);
        // Checks the script's input names before any frame is played.
        script.CheckNames(InputNames.All);
        var input = new InputScriptDriver(script);

        var played = new ShippedGame(PreferencesPath);
        played.Load(2);
        // Stops at the first frame after which the event is listed, or gives up after 18000
        // frames, five minutes of play.
        var completed = played.StepUntil(() => played.Events.Any(e => e == "levelCompleted lvl2"), 60 * 60 * 5, input);
        Assert.True(completed, "level 1's route did not reach the completion screen");
        // The completion event alone does not show that the player is still alive, so health is
        // checked separately.
        Assert.True(played.Scene.FindWithTag(Tags.player)!.GetComponent<PlayerHealth>()!.health > 0f, "the player died on the route");
        played.Step(); // the frame's change is written at its end
        // The first game closes its preferences before the second opens the same path; that file
        // is all the two games are given in common.
        played.Host.Preferences.Dispose();

        var next = new ShippedGame(PreferencesPath);
        next.Load(1);
        next.Step(2);

        // Entry 1 must stay and only entry 2 be added: one finished level opens one more.
        Assert.Equal(["1", "2"], next.ShownEntries());
        Assert.Empty(played.Errors);
    }
}
