/*
 * Builds a small level in code, runs some frames and compares what the host's View then holds with
 * the scene that was built. The levels come from GuardRoom, DeviceRoom or a bare TestLevel, and
 * inputs or the reported sighting are set after a first step so that the following steps can act
 * on them. Guards and cameras are read as watchers, while health, charges, noise and the alarm are
 * read from the view itself. The later tests cover what must vanish from the view: a shot guard, a
 * level with no player, and a level that has been replaced.
 */
using System.Numerics;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;
using Lowlight.Game.Tests.Devices;
using Lowlight.Game.Tests.Enemies;

namespace Lowlight.Game.Tests.Core;

/// <summary>What the game publishes of a level each frame for the HUD and the view cones.</summary>
public sealed class PlayViewTests
{
    /// <summary>
    /// Single fails on none as well as on two, so each use also checks that the level publishes
    /// exactly one watcher of that kind.
    /// </summary>
    static Watcher Only(GameFixture game, WatcherKind kind) => Assert.Single(game.Host.View.Watchers, w => w.Kind == kind);

    [Theory]
    [InlineData("nothing", WatchState.Calm, false)]
    [InlineData("a shout behind it", WatchState.Wary, false)]
    [InlineData("the player ahead", WatchState.Alert, true)]
    [InlineData("an alarm far off", WatchState.Alert, false)]
    public void A_guard_is_published_with_how_alert_it_is(string what, WatchState state, bool sees)
    {
        // The guard stands at the origin facing +z, so z = 5 is straight ahead, while z = -3 is
        // behind it and outside its 110 degree field. In the other three cases only the shout or
        // the alarm can therefore change its state.
        var playerAt = what == "the player ahead" ? new Vector3(0f, 0f, 5f) : new Vector3(0f, 0f, -3f);
        var game = GuardRoom.Level(playerAt, scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Step();
        if (what == "a shout behind it") game.Press(InputNames.Shout);
        // Writing the position directly raises the alarm without any device or guard having seen
        // the player.
        if (what == "an alarm far off") game.WithTag<LastPlayerSighting>(Tags.gameController).position = new Vector3(0f, 0f, 15f);
        game.Step(20);

        var guard = Only(game, WatcherKind.Guard);
        // The guard's own sight and the view's Spotted flag must agree. The far alarm is the case
        // that separates alertness from sight: the guard is Alert while both flags stay false.
        Assert.Equal((state, sees, sees), (guard.State, guard.SeesPlayer, game.Host.View.Spotted));
        Assert.Equal(GuardRoom.SightRadius, guard.SightReach);
        Assert.Equal(110f, guard.FieldOfView);
        // The feet are read after the steps because a guard sent towards a lead may have left the
        // origin. The eye must be one metre above wherever it stands now.
        var feet = game.Object("guard").Transform.Position;
        Assert.Equal(feet + Vector3.UnitY, guard.Eye);
    }

    [Fact]
    public void A_guard_at_its_lead_searches_there()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, -3f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Step();
        // The lead lies at the guard's feet: it is already there, looking about.
        game.WithTag<LastPlayerSighting>(Tags.gameController).position = new Vector3(0f, 0f, 0.2f);
        // The player stays behind the guard throughout, so the Wary state comes from the lead at
        // 0.2 m. With the lead 15 m away, the theory above expects Alert after the same 20 frames.
        game.Step(20);

        Assert.Equal(WatchState.Wary, Only(game, WatcherKind.Guard).State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_is_published_with_its_cone_and_whether_it_sees(bool inView)
    {
        var game = DeviceRoom.Level(inView ? new Vector3(0f, 0f, 5f) : DeviceRoom.Away,
            scene => DeviceRoom.Place(scene, "cctv_camera", "camera_1", new Vector3(0f, 4f, 0f), new Vector3(40f, 0f, 0f)));
        // Steps runs frames of 0.02 s with one physics step each, so the cone's triggers get five
        // steps to notice the player.
        game.Steps(5);

        var camera = Only(game, WatcherKind.Camera);
        Assert.Equal((inView, inView ? WatchState.Alert : WatchState.Calm), (camera.SeesPlayer, camera.State));
        // The farthest of the cone's trigger spheres: 2.75 m wide at 7.5 m.
        Assert.Equal(2f * MathF.Atan2(2.75f, 7.5f) * 180f / MathF.PI, camera.FieldOfView, 3);
        // The reach runs to the far side of that same sphere: 7.5 m to its centre plus its 2.75 m
        // radius gives 10.25 m.
        Assert.Equal(10.25f, camera.SightReach, 3);
        Assert.Equal(0f, camera.HearingReach);
        // The camera is pitched 40 degrees down, which makes the heading's Y about -sin 40° =
        // -0.64, just past the limit of -0.6.
        Assert.True(camera.Heading.Y < -0.6f, "the camera looks down");
        Assert.Equal(inView, game.Host.View.AlarmOn);
    }

    [Fact]
    public void The_player_s_side_is_published_and_a_shout_shows_how_far_it_carries()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, -3f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ), weapon: true);
        game.Step();
        // This reference is kept across the later frames, so the test also relies on the host
        // updating the same view object instead of handing out a new one.
        var view = game.Host.View;
        Assert.True(view.InLevel);
        Assert.Equal((100f, 2f, false, 0f), (view.Health, view.Charges, view.AlarmOn, view.NoiseReach));
        Assert.Same(game.Scene.FindWithTag(Tags.alarm)!.GetComponent<Lowlight.Engine.Rendering.Light>(), view.AlarmLight);

        game.Press(InputNames.Shout);
        game.Step(5);

        // The reach was 0 before the shout. A shout is published as carrying as far as the guard's
        // sight radius.
        Assert.Equal(GuardRoom.SightRadius, view.NoiseReach);
        Assert.Equal(new Vector3(0f, 0f, -3f), view.PlayerPosition);
    }

    [Fact]
    public void A_guard_shot_down_is_no_longer_published()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, -3f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Step();
        game.Get<Lowlight.Game.Enemies.EnemyAI>("guard").HasBeenShot();
        game.Step(2);

        Assert.Empty(game.Host.View.Watchers);
    }

    [Fact]
    public void A_level_without_a_player_publishes_nothing_and_logs_no_error()
    {
        var game = GameFixture.WithGamePolicy(new TestLevel { Player = false }.Build);
        game.Step(3);

        Assert.False(game.Host.View.InLevel);
        Assert.Empty(game.Host.View.Watchers);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_loaded_after_a_level_shows_nothing_of_it()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, -3f), scene => GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ));
        game.Step();
        Assert.True(game.Host.View.InLevel);

        // No frame is stepped after the load, so the old level must be gone from the view as soon
        // as LoadNow returns, not at the next update.
        game.Host.Scenes.LoadNow(0);

        Assert.False(game.Host.View.InLevel);
        Assert.Empty(game.Host.View.Watchers);
    }
}
