using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Progression;

public sealed class LiftTests
{
    RecordingFacade facade = null!;

    GameFixture Level(Action<LiftTrigger>? tune = null, bool mission = true) =>
        Watched(new(new EndLevelScene { Tune = tune, Mission = mission }.Build));

    /// <summary>The game with a recording facade plugged into its run.</summary>
    GameFixture Watched(GameFixture game)
    {
        facade = new RecordingFacade(game.Host);
        return game;
    }

    static SceneObject Player(GameFixture game) => game.Scene.FindWithTag(Tags.player)!;
    static SceneObject Car(GameFixture game) => game.Object("lift/lift_car");
    static Transform Door(GameFixture game, string name) => game.Scene.Find(name)!.Transform;

    /// <summary>
    /// Sets the position outright; the next step is the first in which the lift can notice the
    /// player.
    /// </summary>
    static void StepIn(GameFixture game) => Player(game).Transform.Position = EndLevelScene.InCar;
    static void StepOut(GameFixture game) => Player(game).Transform.Position = Vector3.Zero;

    /// <summary>Opens the outer doors through their animator, as the level's door device does; a second later they stand open.</summary>
    static void OpenOuterDoors(GameFixture game)
    {
        game.Get<Animator>("lift").SetBool(AnimatorId.Of("Open"), true);
        game.Step(60);
    }

    /// <summary>Moves the outer doors by hand one unit apart, with their animator switched off so that it holds still.</summary>
    static void ShiftOuterDoors(GameFixture game)
    {
        // Left running, the animator could write the doors' positions again and undo the shift.
        game.Get<Animator>("lift").Enabled = false;
        Door(game, LiftDoorTracking.LeftOuterName).Position += new Vector3(-1f, 0f, 0f);
        Door(game, LiftDoorTracking.RightOuterName).Position += new Vector3(1f, 0f, 0f);
    }

    /// <summary>The inner doors' world x: open (at the opened outer doors, ±1.6) or closed (±0.6), seen from the left door.</summary>
    static float LeftInnerX(GameFixture game) => Door(game, LiftDoorTracking.LeftInnerName).Position.X;

    [Fact]
    public void The_ride_follows_its_timeline_from_the_entry_and_ends_the_level_with_the_requests_once()
    {
        var game = Level();
        var car = Car(game).Transform;
        var carStart = car.Position;
        var camera = game.Get<CameraMovement>("main_camera");
        game.Step();
        StepIn(game);

        game.AdvanceSeconds(2.9);
        Assert.True(camera.Enabled);
        Assert.Null(Player(game).Transform.Parent);
        Assert.Equal(carStart, car.Position);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("liftStarted", StringComparison.Ordinal));

        game.AdvanceSeconds(0.2);
        Assert.False(camera.Enabled);
        Assert.Same(car, Player(game).Transform.Parent);
        Assert.InRange(car.Position.Y - carStart.Y, 0.05f, 0.65f);
        Assert.True(car.SceneObject.GetComponent<AudioSource>()!.IsPlaying);
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.Equal(0f, Player(game).GetComponent<Animator>()!.GetFloat(hash.speedFloat));
        Assert.Single(game.Events, "liftStarted lift_car");

        game.AdvanceSeconds(2.8);
        Assert.Equal(1f, game.TimeScale);
        Assert.Empty(facade.Interstitials);

        game.AdvanceSeconds(0.2);
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl3"));
        var risen = car.Position.Y - carStart.Y;
        Assert.InRange(risen, 3f * 2.9f, 3f * 3.2f);

        game.Step(300); // the completion screen stays; the lift keeps calling it
        Assert.Equal((0.5f, (Action?)null), Assert.Single(facade.Interstitials));
        Assert.Equal(1, game.Host.SecondNetworkAds());
        Assert.Equal(1, game.Host.MissionsCompleted());
        Assert.Equal(new[] { "missionCompleted mission", "rewardsMissionCompleted", "levelCompleted lvl3", "panelShown win_screen" },
            game.Events.Where(e => !e.StartsWith("liftStarted", StringComparison.Ordinal) && !e.StartsWith("sceneLoaded", StringComparison.Ordinal)));
        Assert.Equal(risen, car.Position.Y - carStart.Y); // frozen
        Assert.False(car.SceneObject.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(1, game.Audio.CountOf("lift"));
        var onScreen = Camera.FindMain(game.Scene)!.WorldToViewportPoint(game.Object("main_camera/win_screen").Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), onScreen, new VectorComparer(1e-4f));
    }

    /// <summary>Seconds after the entry at which the player dies (negative: before stepping in).</summary>
    [Theory]
    [InlineData(-1.0)] // shot before reaching the car
    [InlineData(1.0)] // in the car, the inner doors still open
    [InlineData(2.5)] // the inner doors closed, the car not yet rising
    [InlineData(4.0)] // during the ride: a shot that landed in the frame the ride began
    public void A_dead_player_never_completes_the_level(double diesAfter)
    {
        var game = Level();
        var health = game.WithTag<PlayerHealth>(Tags.player);
        health.resetAfterDeathTime = 60f; // the body stays for the whole look
        game.Get<Progress.BestTimeRecord>("main_camera/win_screen").level = 3;
        game.Step();
        if (diesAfter < 0) Kill(health);
        game.Step();
        StepIn(game);
        if (diesAfter > 0)
        {
            game.AdvanceSeconds(diesAfter);
            Kill(health);
        }

        game.AdvanceSeconds(10);
        Assert.Equal(1f, game.TimeScale);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("levelCompleted", StringComparison.Ordinal));
        Assert.Empty(game.Host.Preferences.Values.Keys);
        Assert.Equal(0, game.Host.MissionsCompleted());
        Assert.DoesNotContain(facade.Interstitials, i => i.Delay == 0.5f); // the level-end request; the death asks its own
        if (diesAfter < 3) Assert.DoesNotContain(game.Events, e => e.StartsWith("liftStarted", StringComparison.Ordinal));
    }

    static void Kill(PlayerHealth health) => health.health = -1f;

    [Fact]
    public void The_riding_car_shields_the_player_and_the_level_still_completes()
    {
        var game = Level();
        var health = game.WithTag<PlayerHealth>(Tags.player);
        game.Step();
        StepIn(game);
        game.AdvanceSeconds(1);
        health.TakeDamage(30f); // the doors still open: the shot lands
        Assert.Equal(70f, health.health);

        game.AdvanceSeconds(2.5);
        health.TakeDamage(500f);
        Assert.Equal(70f, health.health);
        game.AdvanceSeconds(3);
        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl3"));
    }

    [Fact]
    public void The_one_time_requests_come_again_only_with_a_fresh_load_of_the_level()
    {
        var scene = new EndLevelScene();
        var game = Watched(new GameFixture(scene.Build, scene.Build));
        for (var load = 1; load <= 2; load++)
        {
            game.Host.Scenes.LoadNow(1);
            game.Step();
            StepIn(game);
            game.AdvanceSeconds(8);
            Assert.Equal(load, facade.Interstitials.Count);
            Assert.Equal(load, game.Host.SecondNetworkAds());
            Assert.Equal(load, game.Host.MissionsCompleted());
        }
    }

    /// <summary>
    /// Shows that leaving resets the ride's timer. Had it kept the first stay of 1.0 s, the second
    /// stay of 2.9 s would make 3.9 and the player would already be riding; instead the player is
    /// attached only after 3 s counted from the new entry.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(2.5)] // the inner doors had begun to close
    public void Leaving_the_car_before_the_end_starts_the_ride_again_and_the_inner_doors_follow_the_outer_doors(double leaveAfter)
    {
        var game = Level();
        OpenOuterDoors(game);
        game.Step(60);
        Assert.Equal(-1.6f, LeftInnerX(game), 2); // following the open outer doors
        StepIn(game);
        game.AdvanceSeconds(leaveAfter);
        StepOut(game);

        game.Step(60);
        Assert.Equal(-1.6f, LeftInnerX(game), 2);

        StepIn(game);
        game.AdvanceSeconds(2.9);
        Assert.Null(Player(game).Transform.Parent);
        // The door is on its way from -1.6 to -0.6, so anything above -1 means it is clearly
        // closing.
        Assert.True(LeftInnerX(game) > -1f); // closing again, counted from this entry
        game.AdvanceSeconds(0.2);
        Assert.NotNull(Player(game).Transform.Parent);
    }

    [Fact]
    public void Inner_doors_close_at_the_door_time_and_stay_closed_while_the_car_rises()
    {
        var game = Level();
        OpenOuterDoors(game);
        game.Step(60);
        var innerY = Door(game, LiftDoorTracking.LeftInnerName).Position.Y;
        StepIn(game);

        game.AdvanceSeconds(1.9);
        // Still before the door time, so the inner door keeps to the open outer one.
        Assert.Equal(-1.6f, LeftInnerX(game), 2);
        game.AdvanceSeconds(1.5);
        Assert.Equal(-0.6f, LeftInnerX(game), 2);
        // Children of the rising car: x is eased, y rides along.
        Assert.True(Door(game, LiftDoorTracking.LeftInnerName).Position.Y > innerY);
    }

    /// <summary>
    /// The gap is one unit wide, so the fraction closed equals the distance moved. One frame of
    /// 1/60 s closes 7/60, about 0.117; one of 0.2 s would give 1.4 and is held to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 7.0 / 60.0)]
    [InlineData(0.2, 1.0)] // 7 x 0.2 is clamped: the door lands on its target and goes no further
    public void Each_frame_closes_doorSpeed_times_frame_time_of_the_gap_along_world_x_only(double frameSeconds, double fraction)
    {
        var game = Level();
        game.Step();
        var door = Door(game, LiftDoorTracking.LeftInnerName);
        var before = door.Position;
        ShiftOuterDoors(game); // the outer door is now 1 unit from the inner one's x

        game.Step(1, frameSeconds);

        Assert.Equal(before.X - (float)fraction, door.Position.X, 4);
        Assert.Equal(before.Y, door.Position.Y);
        Assert.Equal(before.Z, door.Position.Z);
    }

    /// <summary>
    /// With the door time at 4 s and the start at 3 s, a look at 3.5 s falls between the two: the
    /// player is already attached while the doors stand open.
    /// </summary>
    [Fact]
    public void Doors_closing_later_than_the_lift_starts_let_the_car_rise_with_the_inner_doors_still_open()
    {
        var game = Level(t => t.timeToDoorsClose = 4f);
        OpenOuterDoors(game);
        game.Step(60);
        StepIn(game);

        game.AdvanceSeconds(3.5);

        Assert.NotNull(Player(game).Transform.Parent);
        Assert.Equal(-1.6f, LeftInnerX(game), 1);
    }

    [Fact]
    public void Without_a_mission_object_the_level_still_completes_and_only_the_rewards_message_is_skipped()
    {
        var game = Level(mission: false);
        game.Step();
        StepIn(game);
        game.AdvanceSeconds(6.5);

        Assert.Equal(0f, game.TimeScale);
        Assert.Equal(1, game.Host.Preferences.GetInt("lvl3"));
        Assert.Single(facade.Interstitials);
        Assert.Equal(1, game.Host.SecondNetworkAds());
        Assert.Equal(0, game.Host.MissionsCompleted());
    }

    [Fact]
    public void A_frame_long_enough_to_pass_the_start_and_the_end_moves_the_car_once_and_completes_in_that_frame()
    {
        var game = Level(t => { t.timeToLiftStart = 0.1f; t.timeToEndLevel = 0.2f; });
        var car = Car(game).Transform;
        var carStart = car.Position;
        game.Step();
        StepIn(game);

        game.Step(1, 0.3);

        Assert.Equal(0f, game.TimeScale);
        // The car moves for the full 0.3 s of the frame, 0.9 units, and not just for the part
        // after the start time of 0.1 s.
        Assert.Equal(3f * 0.3f, car.Position.Y - carStart.Y, 4);
        Assert.Contains("levelCompleted lvl3", game.Events);
    }
}

/// <summary>Vectors equal within a tolerance per axis.</summary>
public sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself counts as equal, and a NaN on any axis makes the vectors unequal. Closeness
    /// does not chain: with a tolerance of 1, x values 0 and 1 match, as do 1 and 2, but 0 and 2 do
    /// not.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
