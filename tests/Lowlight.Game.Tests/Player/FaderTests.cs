/*
 * Steps the screen fader through its start and end fades and checks the frame and alpha at which
 * each finishes. Room builds a level without a player and sets the fader's speed and target scene;
 * giving the fixture two rooms makes build index 1 loadable. The start fade runs by itself as
 * frames pass, whereas the end fade advances only when EndScene is called. EndSceneCaller makes
 * those calls from inside the frame, so end-fade tests first step past the start fade and then set
 * its Calls.
 */
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

public class FaderTests
{
    static Action<Scene> Room(float fadeSpeed = 1.5f, int levelToLoad = 0) => new TestLevel
    {
        Player = false,
        Extra = s =>
        {
            // Relies on the level having created the fader before Extra runs.
            var fader = s.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!;
            fader.fadeSpeed = fadeSpeed;
            fader.levelToLoad = levelToLoad;
        },
    }.Build;

    static ScreenTexture Texture(GameFixture game) => game.WithTag<ScreenTexture>(Tags.fader);

    [Fact]
    public void The_texture_covers_the_screen_as_it_is_at_creation()
    {
        var game = new GameFixture(Room(), Room());
        Assert.Equal(new PixelRect(0f, 0f, 1280f, 720f), Texture(game).PixelInset);

        // Set before the load, because the second scene's texture takes its size from the screen
        // when it is created.
        game.Host.ScreenSize = new ScreenSize(1920, 1080);
        game.Host.Scenes.LoadScene(1);
        game.Step();

        Assert.Equal(new PixelRect(0f, 0f, 1920f, 1080f), Texture(game).PixelInset);
    }

    [Theory]
    [InlineData(false)] // during the start fade
    [InlineData(true)]  // during the end fade
    public void A_window_resized_during_play_stays_covered(bool ending)
    {
        var game = new GameFixture(Room(), Room());
        var fader = game.WithTag<SceneFadeInOut>(Tags.fader);
        game.Host.ScreenSize = new ScreenSize(800, 600);
        // No frame is stepped on this path, so EndScene itself has to fit the texture to the new
        // size.
        if (ending) fader.EndScene();
        else game.Step();
        Assert.Equal(new PixelRect(0f, 0f, 800f, 600f), Texture(game).PixelInset);
    }

    [Fact]
    public void The_start_fade_ends_in_frame_119_at_60_fps_at_alpha_0_05_or_less_and_switches_the_texture_off()
    {
        var game = new GameFixture(Room());
        var texture = Texture(game);

        // A frame covers 1.5 / 60 = 0.025 of the way to clear. From an alpha of 1 that leaves
        // 0.975^118 = 0.0504 here and 0.975^119 = 0.0491 one frame later, the first value under
        // the limit.
        game.Step(118);
        Assert.True(texture.Enabled);
        Assert.True(texture.Color.W > 0.05f);

        game.Step();
        Assert.False(texture.Enabled);
        Assert.Equal(Vector4.Zero, texture.Color);
    }

    [Theory]
    [InlineData(60f)]  // fadeSpeed x frame time of 1: the target in one step
    [InlineData(500f)]
    public void A_fade_step_of_1_or_more_ends_the_start_fade_in_its_first_frame(float fadeSpeed)
    {
        // At 60 frames a second a speed of 500 gives a step of about 8.3, far past the target, and
        // must still end the fade cleanly.
        var game = new GameFixture(Room(fadeSpeed));
        game.Step();
        Assert.False(Texture(game).Enabled);
    }

    // Quarter-second frames at fadeSpeed 2 cover exactly half the way, so the thresholds are met exactly.
    const double QuarterSecond = 0.25;

    [Theory]
    [InlineData(0.1f, true)]     // halves to 0.05 exactly: clear enough
    [InlineData(0.1001f, false)]
    public void The_start_fade_ends_at_an_alpha_of_0_05_or_less(float startAlpha, bool ends)
    {
        var game = new GameFixture(new TestLevel
        {
            Player = false,
            Extra = s =>
            {
                var fader = s.FindWithTag(Tags.fader)!;
                fader.GetComponent<SceneFadeInOut>()!.fadeSpeed = 2f;
                fader.GetComponent<ScreenTexture>()!.Color = new Vector4(0f, 0f, 0f, startAlpha);
            },
        }.Build);

        game.Step(1, QuarterSecond);

        Assert.Equal(!ends, Texture(game).Enabled);
        // A finished fade jumps from 0.05 to exactly 0; an unfinished one keeps its half, 0.05005
        // for the second row.
        Assert.Equal(ends ? 0f : startAlpha / 2f, Texture(game).Color.W, 6);
    }

    [Theory]
    [InlineData(0.9f, true)]     // half the way to black is 0.95 exactly: black enough
    [InlineData(0.8999f, false)]
    public void The_end_fade_loads_its_scene_at_an_alpha_of_0_95_or_more(float startAlpha, bool loads)
    {
        var game = new GameFixture(Room(fadeSpeed: 2f, levelToLoad: 1), Room());
        // Lets the start fade finish, so that it does not pull the alpha set below back towards
        // clear.
        game.Step(150);
        var caller = EndSceneCaller.On(game);
        Texture(game).Color = new Vector4(0f, 0f, 0f, startAlpha);

        caller.Calls = 1;
        // One call covers 2 x 0.25 = half of the way to 1: 0.9 becomes 0.95 and loads, 0.8999
        // becomes 0.94995 and does not.
        game.Step(1, QuarterSecond);

        Assert.Equal(loads ? 1 : 0, game.Scene.BuildIndex);
    }

    [Fact]
    public void A_level_loaded_while_time_stands_still_starts_at_time_scale_1()
    {
        var game = new GameFixture(Room(), Room());
        game.Step(150);
        // The fade moves with frame time, so a scale of 0 carried into the new level would leave
        // its screen black.
        game.TimeScale = 0f;

        game.Host.Scenes.LoadScene(1);
        game.Step();
        Assert.Equal(1f, game.TimeScale);
        game.Step(119);
        Assert.False(Texture(game).Enabled); // the start fade has run
    }

    [Fact]
    public void One_call_of_EndScene_switches_the_texture_on_and_darkens_it_one_step_without_loading()
    {
        var game = new GameFixture(Room(levelToLoad: 1), Room());
        game.Step(150);
        var caller = EndSceneCaller.On(game);

        caller.Calls = 1;
        // Only the first of these ten frames calls EndScene. The alpha must still be 0.025 at the
        // end, so the other nine neither darken the texture nor start clearing it.
        game.Step(10);

        Assert.True(Texture(game).Enabled);
        Assert.Equal(1.5f / 60f, Texture(game).Color.W, 6);
        Assert.Equal(Vector3.Zero, new Vector3(Texture(game).Color.X, Texture(game).Color.Y, Texture(game).Color.Z));
        Assert.Equal(0, game.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // the default: the scene with build index 0
    public void EndScene_every_frame_loads_levelToLoad_once_the_alpha_reaches_0_95(int levelToLoad)
    {
        var game = new GameFixture(Room(levelToLoad: levelToLoad), Room());
        game.Step(150);
        // Kept to compare scene objects, because with levelToLoad 0 the build index is the same
        // before and after the load.
        var firstScene = game.Scene;
        var caller = EndSceneCaller.On(game);
        caller.Calls = int.MaxValue;
        var frames = 0;

        // The cap of 1000 turns a fade that never loads into a failed assertion instead of an
        // endless loop.
        while (game.Scene == firstScene && frames < 1000)
        {
            Assert.True(Texture(game).Color.W < 0.95f);
            game.Step();
            frames++;
        }

        Assert.Equal(levelToLoad, game.Scene.BuildIndex);
        // The alpha after n calls is 1 - 0.975^n: 0.9496 after 118 and 0.9509 after 119, and the
        // load completes within that same step.
        Assert.Equal(119, frames);
        Assert.Contains($"sceneLoaded {levelToLoad}", game.Events);
    }
}

/// <summary>Calls the fader's EndScene in a number of frames, as the dead player's health step does.</summary>
sealed class EndSceneCaller : Component
{
    /// <summary>
    /// Frames still to call in, counted down by one each frame; at 0 or below the component does
    /// nothing.
    /// </summary>
    public int Calls;
    SceneFadeInOut fader = null!;

    public static EndSceneCaller On(GameFixture game) => game.Scene.CreateObject("end_scene_caller").AddComponent<EndSceneCaller>();

    /// <summary>
    /// Looked up once, so the scene must already hold a tagged fader when the caller is created.
    /// </summary>
    protected override void OnCreate() => fader = Scene.FindWithTag(Tags.fader)!.GetComponent<SceneFadeInOut>()!;

    protected override void OnFrame()
    {
        if (Calls <= 0) return;
        Calls--;
        fader.EndScene();
    }
}
