/*
 * Loads a menu scene from a fixture file, presses its buttons and compares the camera's position
 * with four known places. Presses come in two ways: SendPress acts on a button at once, while
 * ClickOn and PressAt feed the input, which the next Step handles. xUnit creates the class anew
 * for each test case, so each starts with its own freshly loaded menu.
 */
using System.Numerics;
using CsCheck;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Tests.Menu;

/// <summary>The example menu: one camera, four screens, the buttons that move it, load a level, dismiss, quit.</summary>
public class MainMenuTests
{
    const string MenuFile = "fixtures/menu.json";
    /// <summary>
    /// The four places differ only in x and are compared exactly, so they must match the positions
    /// in the fixture file.
    /// </summary>
    static readonly Vector3 Title = new(0f, 6f, -14f);
    static readonly Vector3 FirstLevels = new(24f, 6f, -14f);
    static readonly Vector3 SecondLevels = new(49f, 6f, -14f);
    static readonly Vector3 Instructions = new(-24f, 6f, -14f);

    readonly GameFixture game = GameFixture.FromFile(MenuFile);

    /// <summary>
    /// Looked up on each use, so after a reload it reads the camera of the new scene and not the
    /// old one.
    /// </summary>
    Vector3 CameraPosition => game.Scene.FindWithTag(Tags.menuCamera)!.Transform.Position;
    MenuCameraMovement MenuCamera => game.WithTag<MenuCameraMovement>(Tags.menuCamera);

    /// <summary>Where each camera button sends the camera, from whatever screen it is pressed on.</summary>
    static Vector3 TargetOf(string button) => button switch
    {
        "start" => FirstLevels,
        "back_to_first" => FirstLevels,
        "more_levels" => SecondLevels,
        "how_to" => Instructions,
        "back_to_title" or "back_from_instructions" => Title,
        _ => throw new ArgumentException(button),
    };

    [Theory]
    [InlineData("start", MenuScreen.FirstLevelSelect)]
    [InlineData("how_to", MenuScreen.Instructions)]
    [InlineData("more_levels", MenuScreen.SecondLevelSelect)]
    [InlineData("back_to_first", MenuScreen.FirstLevelSelect)]
    [InlineData("back_to_title", MenuScreen.Title)]
    public void A_camera_button_moves_the_camera_in_the_frame_of_the_press_and_only_its_position(string button, MenuScreen screen)
    {
        // Taken before the press, to show that the camera keeps its rotation while its position
        // jumps.
        var rotation = game.Object("menu_camera").Transform.Rotation;
        game.Step();
        game.Scene.SendPress(game.Object(button));

        Assert.Equal(TargetOf(button), CameraPosition);
        Assert.Equal(screen, MenuCamera.Screen);
        Assert.Equal(rotation, game.Object("menu_camera").Transform.Rotation);
        Assert.Equal(1, game.Audio.CountOf("button_click"));
    }

    [Fact]
    public void Clicks_on_the_screen_walk_the_menu_through_its_screens_and_a_click_beside_the_buttons_does_nothing()
    {
        game.Step();
        game.ClickOn("start");
        game.Step();
        Assert.Equal(FirstLevels, CameraPosition);
        game.ClickOn("more_levels");
        game.Step();
        Assert.Equal(SecondLevels, CameraPosition);
        // A point clear of the buttons: the camera must stay, and the list of events below must
        // show no fourth press.
        game.Input.PressAt(new Vector2(40f, 40f));
        game.Step();
        Assert.Equal(SecondLevels, CameraPosition);
        game.ClickOn("back_to_first");
        game.Step();
        Assert.Equal(FirstLevels, CameraPosition);

        Assert.Equal(["buttonPressed start", "buttonPressed more_levels", "buttonPressed back_to_first"],
            game.Events.Where(e => e.StartsWith("buttonPressed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Any_sequence_of_presses_leaves_the_camera_at_the_last_camera_buttons_target_and_never_between_screens()
    {
        string[] buttons = ["start", "how_to", "more_levels", "back_to_first", "back_to_title", "back_from_instructions", "rate", "dismiss"];
        Vector3[] screens = [Title, FirstLevels, SecondLevels, Instructions];
        // Up to 14 presses, each an index into buttons; both bounds are inclusive, hence Length -
        // 1. The presses start, rate, how_to should give FirstLevels, FirstLevels, Instructions.
        Gen.Int[0, buttons.Length - 1].Array[0, 14].Sample(presses =>
        {
            // Each sample needs a menu of its own, or the presses of one would carry over into the
            // next.
            var menu = GameFixture.FromFile(MenuFile);
            menu.Step();
            var expected = Title;
            foreach (var index in presses)
            {
                var button = buttons[index];
                // Pressed wherever the camera is: a button acts from any screen.
                var target = menu.Object(button);
                // The dismiss button hides its parent and itself with it, so a second dismiss in
                // the sequence is skipped. The expected place is updated without this test, so the
                // camera buttons have to stay active throughout.
                if (target.ActiveInHierarchy) menu.Scene.SendPress(target);
                if (button is not ("rate" or "dismiss")) expected = TargetOf(button);
                menu.Step();
                var at = menu.Scene.FindWithTag(Tags.menuCamera)!.Transform.Position;
                Assert.Contains(at, screens);
                Assert.Equal(expected, at);
            }
        }, iter: 60);
    }

    [Fact]
    public void The_markers_are_read_once_at_creation()
    {
        // The menu must exist before the markers move; presses afterwards still lead to the old
        // places, so a marker moved at run time has no effect.
        game.Step();
        game.Object("level_pos").Transform.Position = new Vector3(5f, 5f, 5f);
        game.Object("instruct_pos").Transform.Position = new Vector3(6f, 6f, 6f);

        game.Scene.SendPress(game.Object("start"));
        Assert.Equal(FirstLevels, CameraPosition);
        game.Scene.SendPress(game.Object("how_to"));
        Assert.Equal(Instructions, CameraPosition);
    }

    [Fact]
    public void The_dismiss_button_hides_its_own_parent_for_the_rest_of_the_scene_and_bleeps_where_it_stood()
    {
        game.Step();
        // Read before the press, to compare with where the sound is played.
        var where = game.Object("tip/dismiss").Transform.Position;
        game.Scene.SendPress(game.Object("tip/dismiss"));
        game.Step();

        Assert.False(game.Object("tip").ActiveSelf);
        var bleep = Assert.Single(game.Audio.Started, v => v.Clip.Name == "bleep");
        Assert.Equal(where, bleep.Position);
        // Leaves the screen and comes back to it, since changing screens must not bring the tip
        // back.
        foreach (var button in new[] { "how_to", "back_from_instructions", "how_to" }) game.Scene.SendPress(game.Object(button));
        game.Step(30);
        Assert.False(game.Object("tip").ActiveInHierarchy);

        // Loading the scene again restores the tip and the camera's start, so the dismissal lasts
        // no longer than the scene.
        game.Host.Scenes.LoadFileNow(Path.Combine(GameFixture.ContentRoot, "scenes", MenuFile));
        Assert.True(game.Object("tip").ActiveInHierarchy);
        Assert.Equal(Title, CameraPosition);
    }

    [Fact]
    public void The_menu_starts_at_time_scale_1_when_entered_from_a_frozen_level()
    {
        game.TimeScale = 0f;
        // No Step follows, so the load itself has to restore the time scale.
        game.Host.Scenes.LoadFileNow(Path.Combine(GameFixture.ContentRoot, "scenes", MenuFile));
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Quit_asks_the_device_to_quit_once()
    {
        game.Step();
        game.ClickOn("quit");
        game.Step();

        // The fixture's device must be a NullDevice, which counts the requests; any other type
        // makes the cast throw.
        Assert.Equal(1, ((NullDevice)game.Host.Device).QuitCount);
        Assert.True(game.Host.QuitRequested);
        Assert.Equal(1, game.Audio.CountOf("button_click"));
    }

    [Fact]
    public void The_level_entry_replaces_the_menu_with_its_scene_at_the_end_of_the_frame_of_the_press()
    {
        game.Step();
        game.ClickOn("level_1");
        game.Step();

        // The click and the scene change fit in one Step. As the last event, sceneLoaded must come
        // after the button's own event.
        Assert.Equal(0, game.Scene.BuildIndex);
        Assert.Contains("buttonPressed level_1", game.Events);
        Assert.Equal("sceneLoaded 0", game.Events[^1]);
    }
}
