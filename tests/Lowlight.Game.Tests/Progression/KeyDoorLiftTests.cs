using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;
using Lowlight.Game.Levels;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Progression;

/// <summary>
/// The whole way out of a level, as a player walks it: the key card, the locked door that opens for it, the lift
/// ride, and the completion screen over a frozen level with the next level unlocked.
/// </summary>
public class KeyDoorLiftTests
{
    const string Level = "fixtures/key_door_lift.level";
    // Cell centres of the fixture's map, 1.2 m a cell, 11 rows: x = (column + 0.5) 1.2, z = (10.5 - row) 1.2.
    static readonly Vector3 Key = new(3.0f, 0f, 3.0f);
    /// <summary>
    /// No cell centre: x 6.0 gives column 4.5 and z 3.6 gives row 7.5, so the point lies on the
    /// border between columns 4 and 5 and rows 7 and 8.
    /// </summary>
    static readonly Vector3 BeforeDoor = new(6.0f, 0f, 3.6f);
    static readonly Vector3 AfterDoor = new(6.0f, 0f, 7.2f);
    /// <summary>
    /// z 10.0 falls inside row 2, a little off its centre at 10.2.
    /// </summary>
    static readonly Vector3 InCar = new(6.0f, 0f, 10.0f);

    [Fact]
    public void With_the_key_the_player_passes_the_locked_door_rides_the_lift_and_completes_the_level()
    {
        var game = GameFixture.FromFile(Level, catchComponentErrors: true);
        game.Step(5);

        Assert.True(game.WalkThrough(900, Key, BeforeDoor, AfterDoor, InCar), "the player did not reach the car");
        game.AdvanceSeconds(7);

        Assert.True(game.WithTag<PlayerInventory>(Tags.player).hasKey);
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl0"));
        Assert.True(game.WithTag<PlayerHealth>(Tags.player).health > 0f);
        var events = game.Events.Where(e => !e.StartsWith("sceneLoaded", StringComparison.Ordinal)).ToList();
        Assert.Equal(["keyPickedUp key_card_k", "doorOpened door_locked_D"], events.Take(2));
        Assert.Contains("levelCompleted lvl0", events);
        Assert.Contains("panelShown win_screen", events);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_key_the_locked_door_denies_the_player_and_stays_shut()
    {
        var game = GameFixture.FromFile(Level, catchComponentErrors: true);
        game.Step(5);

        game.WalkThrough(300, BeforeDoor, AfterDoor);

        Assert.Contains("accessDenied door_locked_D", game.Events);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("doorOpened", StringComparison.Ordinal));
        // 5.4 is halfway between the points before (3.6) and after (7.2) the door. The result of
        // WalkThrough goes unchecked, so this position is what shows that the player was held
        // back.
        Assert.True(game.Scene.FindWithTag(Tags.player)!.Transform.Position.Z < 5.4f, "the player got through the shut door");
    }
}

/// <summary>A level's route points recorded as an input script, and the script replayed in a fresh game.</summary>
public class LevelRouteTests
{
    [Fact]
    public void A_recorded_route_replays_frame_for_frame_to_the_completion_screen()
    {
        var path = Path.Combine(GameFixture.ContentRoot, "scenes", "fixtures", "key_door_lift.level");
        var recording = GameFixture.FromFileOrFailure(path);
        // Recording plays the level in this game, so its clock and player afterwards hold the
        // length and end position that the replay must match.
        var script = LevelRoute.Record(recording.Host, recording.RealTime, GameFixture.FrameSeconds, LevelFile.Read(path));

        var replay = GameFixture.FromFileOrFailure(path);
        var driver = new InputScriptDriver(InputScript.Parse(script, "route"));
        var frames = recording.Host.Clock.FrameCount;
        for (var frame = 1; frame <= frames; frame++)
        {
            // Input goes in before the step so that the same frame sees it. Frames count from 1 up
            // to and including the recorded total.
            driver.Feed(frame, replay.Input);
            replay.Step();
        }

        Assert.Contains("levelCompleted lvl0", replay.Events);
        // Compared without tolerance: a single frame of drift in the replay would show here.
        Assert.Equal(recording.Scene.FindWithTag(Tags.player)!.Transform.Position, replay.Scene.FindWithTag(Tags.player)!.Transform.Position);
        Assert.Contains("Horizontal", script);
    }

    [Fact]
    public void A_route_whose_player_is_shot_dead_in_the_lift_fails_naming_its_last_point()
    {
        // The guard faces the lift from behind the player: it sees the player only once in the car, and fires there.
        const string level = "name Shot in the lift\nscene 0\nnext 0\ncell 1.2\nmap\n#######\n##LL###\n##LL###\n##LL###\n#..S..#\n#.....#\n#..g..#\n#######\nend\n"
            + "S player\ng guard facing 0\nL lift edge south\n1 routepoint to L\n";
        var path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.level");
        File.WriteAllText(path, level);
        var game = GameFixture.FromFileOrFailure(path);

        var error = Assert.Throws<RouteFailure>(() => LevelRoute.Record(game.Host, game.RealTime, GameFixture.FrameSeconds, LevelFile.Read(path)));
        Assert.Equal("line 18", error.Where);
        Assert.Contains("the player died", error.Problem);
        Assert.DoesNotContain("levelCompleted lvl0", game.Host.Events.Items.Concat(game.Events)); // the dead do not ride
    }

    [Fact]
    public void A_route_point_the_player_cannot_reach_is_named_by_its_line()
    {
        const string level = "name Walled in\nscene 0\nnext 0\ncell 1.2\nmap\n#######\n#S.#1.#\n#######\nend\nS player\n1 routepoint\n";
        var path = Path.Combine(Path.GetTempPath(), $"walled-{Guid.NewGuid():N}.level");
        File.WriteAllText(path, level);
        var game = GameFixture.FromFileOrFailure(path);

        var error = Assert.Throws<RouteFailure>(() => LevelRoute.Record(game.Host, game.RealTime, GameFixture.FrameSeconds, LevelFile.Read(path)));
        Assert.Equal("line 11", error.Where);
        Assert.Contains("cannot reach this route point", error.Problem);
        // The run as far as it went, to replay and look at: the steering towards the wall is in it.
        Assert.Contains(" Horizontal 1", error.PartialScript);
    }
}
