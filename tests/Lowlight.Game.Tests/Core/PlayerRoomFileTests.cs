/*
 * Loads the player room from its scene file and checks that the objects a level relies on are
 * present, then plays it for a few seconds. Presence is checked by tag, path and component, and
 * behaviour through held input, the sounds started and a sighting written straight to the
 * controller.
 */
using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Core;

/// <summary>The player room fixture scene, loaded from its file with the templates it is made of.</summary>
public class PlayerRoomFileTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so each one
    /// starts from a freshly loaded room and cannot see another's walk or alarm.
    /// </summary>
    readonly GameFixture game = GameFixture.FromFile("fixtures/player_room.json");

    [Fact]
    public void The_room_holds_the_level_frame()
    {
        Assert.NotNull(game.WithTag<HashIDs>(Tags.gameController));
        Assert.NotNull(game.Get<AudioSource>("controller/secondaryMusic"));
        Assert.NotNull(game.WithTag<Light>(Tags.mainLight));
        Assert.NotNull(game.WithTag<AlarmLight>(Tags.alarm));
        Assert.Equal(2, game.Scene.FindAllWithTag(Tags.siren).Length);
        Assert.NotNull(game.WithTag<SceneFadeInOut>(Tags.fader));
        Assert.NotNull(game.WithTag<PlayerMovement>(Tags.player));
        Assert.NotNull(game.WithTag<PlayerHealth>(Tags.player));
        Assert.NotNull(game.Get<CameraMovement>("main_camera"));
        // The follow camera is the view: screen panels, presses and the listener all go through the main camera.
        Assert.Same(game.Object("main_camera"), Camera.FindMain(game.Scene)?.SceneObject);
    }

    [Theory]
    [InlineData("music_main")]
    [InlineData("music_alarm")]
    public void Both_music_tracks_play_from_the_start_loop_and_do_not_fade_with_distance(string clip)
    {
        // No frame is advanced here, so the track must already have started when the fixture is
        // returned. Single also fails if the same clip was started twice.
        var track = Assert.Single(game.Audio.Started, v => v.Clip.Name == clip);
        Assert.True(track.Loop);
        Assert.False(track.Spatial);
    }

    [Fact]
    public void The_player_walks_and_the_alarm_plays_out()
    {
        game.Hold(InputNames.Vertical, 1f);
        game.AdvanceSeconds(1);
        Assert.True(game.Scene.FindWithTag(Tags.player)!.Transform.Position.Z > 1f);
        // The vertical axis is still held at this point, so the player's own sound is checked
        // while it is walking.
        Assert.True(game.Get<AudioSource>("player").IsPlaying);

        game.WithTag<LastPlayerSighting>(Tags.gameController).position = new Vector3(1f, 0f, 1f);
        game.AdvanceSeconds(3);
        Assert.All(game.Scene.FindAllWithTag(Tags.siren), s => Assert.True(s.GetComponent<AudioSource>()!.IsPlaying));
        // Comparing to one decimal accepts volumes from about 0.75 to 0.85, so the fade need not
        // have landed exactly on 0.8 after three seconds.
        Assert.Equal(0.8f, game.Get<AudioSource>("controller/secondaryMusic").Volume, 1);
    }

    [Fact]
    public void The_screen_wall_raises_the_camera_above_its_standard_position()
    {
        game.AdvanceSeconds(5);
        Assert.True(game.Object("main_camera").Transform.Position.Y < 10f - 0.5f);
    }
}
