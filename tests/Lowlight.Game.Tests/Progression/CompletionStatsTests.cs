using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Levels;
using Lowlight.Game.Menus;
using Lowlight.Game.Progress;

namespace Lowlight.Game.Tests.Progression;

/// <summary>
/// The completion screen's numbers: the time played (pauses not counted), the spottings counted as the alarm goes
/// up, the guards that are down, and the best time kept only when it is better.
/// </summary>
public sealed class CompletionStatsTests
{
    readonly GameFixture game = new(new EndLevelScene { Lift = false }.Build);


    LastPlayerSighting Alarm => game.WithTag<LastPlayerSighting>(Tags.gameController);
    string Line(string name) => game.Get<UiText>($"main_camera/win_screen/{name}/text").Text;

    void Complete()
    {
        game.WithTag<CompletedScript>("WinScreen").MoveToScreen();
        game.Step();
    }

    [Fact]
    public void The_time_counts_the_frames_played_and_stands_still_while_paused()
    {
        game.Step(120);
        game.TimeScale = 0f;
        game.Step(300);
        game.TimeScale = 1f;
        game.Step(30);
        Complete();
        game.Step(200); // the frozen level behind the screen adds nothing

        Assert.Equal("Time  0:02.5", Line("time"));
    }

    /// <summary>Each letter is one frame: A and B the alarm reported at two places, '-' back to the sentinel.</summary>
    [Theory]
    [InlineData("", 0, "Never spotted")]
    [InlineData("-A", 1, "Spotted once")]
    [InlineData("AAAB", 1, "Spotted once")] // seen again while the alarm is on: the same spotting
    [InlineData("A-A", 2, "Spotted 2 times")]
    [InlineData("A--BA-B", 3, "Spotted 3 times")]
    public void Every_time_the_alarm_goes_up_counts_one_spotting(string frames, int expected, string line)
    {
        game.Step();
        foreach (var frame in frames)
        {
            Alarm.position = frame switch { 'A' => new Vector3(1f, 0f, 2f), 'B' => new Vector3(-3f, 0f, 4f), _ => Alarm.resetPosition };
            game.Step();
        }
        Alarm.position = Alarm.resetPosition;
        Complete();

        Assert.Equal(expected, game.WithTag<SpottedCounter>("WinScreen").timesSpotted);
        Assert.Equal(line, Line("spotted"));
    }

    [Theory]
    [InlineData(0, "No guard downed")]
    [InlineData(1, "1 guard downed")]
    [InlineData(3, "3 guards downed")]
    public void The_screen_counts_the_guards_that_are_down_and_not_those_still_standing(int shot, string line)
    {
        var guard = game.Host.Content.Resolve<ObjectTemplate>("guard");
        var guards = Enumerable.Range(0, 4).Select(i => game.Scene.Spawn(guard, new Vector3(3f * i, 0f, 8f), Quaternion.Identity)).ToList();
        game.Step();
        foreach (var g in guards.Take(shot)) g.GetComponent<EnemyAI>()!.HasBeenShot();
        game.Step(3);
        Complete();

        Assert.Equal(line, Line("downed"));
    }

    [Fact]
    public void The_numbers_stay_empty_until_the_screen_comes_up_and_then_stay_as_they_were()
    {
        game.Step(60);
        Assert.Equal("", Line("time"));
        Complete();
        var shown = Line("time");
        game.WithTag<CompletedScript>("WinScreen").MoveToScreen(); // the lift calls it every frame
        game.Step(60);

        Assert.Equal("Time  0:01.0", shown);
        Assert.Equal(shown, Line("time"));
    }
}

/// <summary>The best time of a level in the preferences: kept only when better, a value that cannot be a time ignored.</summary>
public class BestTimeTests
{
    const int Level = 4;

    static (GameFixture Game, BestTimeRecord Record) Fixture()
    {
        var game = new GameFixture(scene => scene.CreateObject("screen").AddComponent<BestTimeRecord>().level = Level);
        return (game, game.Get<BestTimeRecord>("screen"));
    }

    [Theory]
    [InlineData(null, 2000, 2000, true)] // a first run is the best so far
    [InlineData(9000, 2000, 2000, true)] // better
    [InlineData(1000, 2000, 1000, false)] // worse: the old best stays
    [InlineData(2000, 2000, 2000, false)] // as good is no new best
    [InlineData(0, 2000, 2000, true)] // damaged values count as none
    [InlineData(-5, 2000, 2000, true)]
    [InlineData(int.MinValue, 2000, 2000, true)]
    public void A_time_is_kept_only_when_it_beats_the_stored_one(int? stored, int run, int kept, bool isNew)
    {
        var (game, record) = Fixture();
        if (stored is { } value) game.Host.Preferences.SetInt("best4", value);

        var offered = record.Offer(run);

        Assert.Equal((kept, isNew), offered);
        Assert.Equal(kept, game.Host.Preferences.GetInt("best4"));
    }

    /// <summary>Normal keeps the keys that progress has always been kept under; the others keep their own.</summary>
    [Theory]
    [InlineData(Difficulty.Normal, "best4")]
    [InlineData(Difficulty.Easy, "bestEasy4")]
    [InlineData(Difficulty.Hard, "bestHard4")]
    public void Each_difficulty_keeps_its_own_best_time(Difficulty difficulty, string key)
    {
        var game = new GameFixture(scene =>
        {
            GameDifficulty.Set(scene.Host, difficulty);
            scene.CreateObject("screen").AddComponent<BestTimeRecord>().level = Level;
        });
        foreach (var other in new[] { "best4", "bestEasy4", "bestHard4" }.Where(k => k != key)) game.Host.Preferences.SetInt(other, 500);

        Assert.Equal((2000, true), game.Get<BestTimeRecord>("screen").Offer(2000));
        Assert.Equal(2000, game.Host.Preferences.GetInt(key));
        Assert.Equal(2, game.Host.Preferences.Values.Count(p => p.Value == 500)); // the others untouched
    }

    [Theory]
    [InlineData(Difficulty.Normal, true, "New best time!")]
    [InlineData(Difficulty.Normal, false, "Best  0:20.9")]
    [InlineData(Difficulty.Easy, true, "New best time on easy!")]
    [InlineData(Difficulty.Hard, false, "Best on hard  0:20.9")]
    public void The_best_line_names_the_difficulty_but_on_normal(Difficulty difficulty, bool isNew, string line) =>
        Assert.Equal(line, CompletionStats.BestLine(true, isNew, 20933, difficulty));

    [Fact]
    public void A_scene_that_is_no_numbered_level_keeps_no_best_time()
    {
        var (game, record) = Fixture();
        record.level = 0;

        Assert.Equal((2000, false), record.Offer(2000));
        Assert.DoesNotContain(game.Host.Preferences.Values.Keys, k => k.StartsWith("best", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.0005f, 1)]
    [InlineData(6.6834f, 6683)]
    [InlineData(float.NaN, 1)]
    [InlineData(-3f, 1)]
    [InlineData(1e12f, int.MaxValue)]
    public void Seconds_become_whole_milliseconds_that_a_preference_can_hold(float seconds, int milliseconds) =>
        Assert.Equal(milliseconds, BestTimeRecord.Milliseconds(seconds));

    [Theory]
    [InlineData(1, "0:00.0")]
    [InlineData(6683, "0:06.7")]
    [InlineData(59960, "1:00.0")]
    [InlineData(754049, "12:34.0")]
    [InlineData(int.MaxValue, "35791:23.6")]
    public void Times_read_as_minutes_seconds_and_tenths(int milliseconds, string text) =>
        Assert.Equal(text, CompletionStats.Clock(milliseconds));

    [Theory]
    [InlineData(5, 4)]
    [InlineData(16, 15)]
    [InlineData(0, 0)] // a fixture level below the levels' indices
    public void The_level_builder_gives_each_level_s_screen_the_level_s_own_number(int sceneIndex, int level)
    {
        var text = $"name Best\nscene {sceneIndex}\nnext 0\ncell 1.2\nmap\n#####\n#S..#\n#####\nend\nS player\n";
        var (document, _) = LevelSceneWriter.Write(LevelFile.Parse("best.level", text));
        var screen = document.GetProperty("objects").EnumerateArray()
            .Single(o => o.TryGetProperty("template", out var t) && t.GetString() == "main_camera")
            .GetProperty("children").EnumerateArray()
            .Single(c => c.GetProperty("template").GetString() == "win_screen");

        Assert.Equal(level, screen.GetProperty("overrides").GetProperty("BestTimeRecord").GetProperty("level").GetInt32());
    }
}
