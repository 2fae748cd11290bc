/*
 * Builds a TestLevel, spoils it through the Extra hook, and loads it with
 * GameFixture.WithGamePolicy, which lets a refused load be inspected afterwards. The outcome is
 * read from the scene's build index, -1 for a refused level and 0 for one that went live, and from
 * the log, where LoadError picks out the refusal. The last two tests cover levels that do load,
 * one with a warning and one with a clean log.
 */
using System.Numerics;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Core;

/// <summary>
/// A level that misses what its components rely on fails to load with the game's own error policy, naming the
/// component, instead of going live and failing every frame (a black screen after death, a silent alarm).
/// </summary>
public class LevelCheckTests
{
    /// <summary>
    /// Assert.Single also fails on a second match, so a refused level must log exactly one such
    /// line, which is then returned for its text to be checked.
    /// </summary>
    static string LoadError(GameFixture game) =>
        Assert.Single(game.Log.Lines, l => l.StartsWith("error: scene 0 not loaded", StringComparison.Ordinal));

    [Fact]
    public void A_fader_that_would_load_a_scene_outside_the_build_list_fails_the_load()
    {
        // The build list holds this one level, so 0 is the only valid index and the message gives
        // the range as 0..0.
        var game = GameFixture.WithGamePolicy(new TestLevel
        {
            Extra = s => s.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!.levelToLoad = 7,
        }.Build);

        Assert.Equal(-1, game.Scene.BuildIndex);
        Assert.Contains("SceneFadeInOut on 'fader': levelToLoad is 7, outside the build list (0..0)", LoadError(game));
    }

    /// <summary>
    /// Without the game controller it is PlayerHealth that complains, since LastPlayerSighting sits
    /// on that same object and is switched off along with it.
    /// </summary>
    [Theory]
    [InlineData(Tags.alarm, "LastPlayerSighting on 'controller': needs an active object tagged \"AlarmLight\"")]
    [InlineData(Tags.mainLight, "LastPlayerSighting on 'controller': needs an active object tagged \"MainLight\"")]
    [InlineData(Tags.fader, "PlayerHealth on 'player': needs an active object tagged \"Fader\"")]
    [InlineData(Tags.gameController, "PlayerHealth on 'player': needs an active object tagged \"GameController\"")]
    public void A_level_without_a_tagged_object_that_a_component_looks_up_fails_the_load(string missingTag, string problem)
    {
        // Switching the object off is enough to make it missing, because look-ups by tag skip
        // inactive objects.
        var game = GameFixture.WithGamePolicy(new TestLevel
        {
            Extra = s => s.FindWithTag(missingTag)!.SetActive(false),
        }.Build);

        Assert.Equal(-1, game.Scene.BuildIndex);
        Assert.Contains(problem, LoadError(game));
        // The host must still be able to run frames after refusing a level.
        game.Step(5);
    }

    [Fact]
    public void A_level_whose_controller_lacks_the_alarm_music_child_fails_the_load()
    {
        // The child stays in place under another name, so this shows that it is looked up by name.
        var game = GameFixture.WithGamePolicy(new TestLevel
        {
            Extra = s => s.FindWithTag(Tags.gameController)!.FindChild("secondaryMusic")!.Name = "music2",
        }.Build);

        Assert.Contains("needs 'controller' to have a child named \"secondaryMusic\"", LoadError(game));
    }

    [Fact]
    public void A_guard_whose_route_has_an_empty_stop_fails_the_load()
    {
        var game = GameFixture.WithGamePolicy(new TestLevel
        {
            Extra = s =>
            {
                // The name set on the next line is the one the error quotes. The first stop is
                // valid, so the message has to point at index 1, counted from 0.
                var guard = s.Spawn(s.Host.Content.Resolve<ObjectTemplate>("guard"), new Vector3(3f, 0f, 3f), Quaternion.Identity);
                guard.Name = "guard_a";
                guard.GetComponent<EnemyAI>()!.patrolWayPoints = [s.CreateObject("wp_1"), null!];
            },
        }.Build);

        Assert.Contains("EnemyAI on 'guard_a': patrolWayPoints[1] is empty", LoadError(game));
    }

    [Fact]
    public void Moving_the_sentinel_without_the_position_warns_that_the_level_starts_in_alarm()
    {
        // The position keeps its earlier value and so differs from the new sentinel, which is what
        // turns the alarm on. Such a level is playable, so it goes live and only a warning is
        // logged.
        var game = GameFixture.WithGamePolicy(new TestLevel
        {
            Extra = s => s.FindWithTag(Tags.gameController)!.GetComponent<LastPlayerSighting>()!.resetPosition = new Vector3(500f, 500f, 500f),
        }.Build);

        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("starts with the alarm on", StringComparison.Ordinal));
    }

    [Fact]
    public void A_complete_level_loads_with_no_warning()
    {
        var game = GameFixture.WithGamePolicy(new TestLevel().Build);

        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
        game.Step(10);
    }
}
