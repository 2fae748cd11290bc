/*
 * Checks the scene's tweens: moves and fades that ignore the time scale, a new move taking over
 * from a running one, and a fade that follows its object into the next scene. Most tests take a
 * game with one text object from Toast, start a tween, advance by whole frames and compare the
 * value with the one due at that time. The last test builds its own host, because it needs two
 * scenes and TestGame registers one.
 */
using System.Numerics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Tweening;

namespace Lowlight.Engine.Tests.Tweening;

public sealed class TweenTests
{
    static (TestGame Game, SceneObject Text) Toast()
    {
        SceneObject text = null!;
        var game = new TestGame(scene =>
        {
            text = scene.CreateObject("toast_text");
            text.AddComponent<UiText>().Text = "The video is not ready!";
        });
        return (game, text);
    }

    [Fact]
    public void A_move_eases_in_cubically_on_real_time_while_the_time_scale_is_0()
    {
        var (game, text) = Toast();
        game.Host.Clock.TimeScale = 0f;
        game.Scene.Tweens.MoveLocal(text, new Vector3(0, 80, 0), 1f, Ease.InCubic);
        game.AdvanceSeconds(0.5);
        // Halfway, the cubic ease gives 0.5 cubed = 0.125, so Y is due at 10. Y moves about 1 per
        // frame here, so the tolerance of 0.5 would catch a tween running one frame early or late.
        Assert.Equal(80f * 0.125f, text.Transform.LocalPosition.Y, 0.5f);
        game.AdvanceSeconds(0.5);
        Assert.Equal(new Vector3(0, 80, 0), text.Transform.LocalPosition);
        Assert.False(game.Scene.Tweens.IsTweening(text));
    }

    [Fact]
    public void An_alpha_fade_reaches_its_value_over_its_time_while_paused()
    {
        var (game, text) = Toast();
        var ui = text.GetComponent<UiText>()!;
        game.Host.Clock.TimeScale = 0f;
        game.Scene.Tweens.FadeAlpha(text, 0f, 1f);
        game.AdvanceSeconds(0.25);
        Assert.Equal(0.75f, ui.Alpha, 0.02f);
        // Together with the first 15 frames this makes 63, or 1.05 s, just past the end of the
        // fade.
        game.AdvanceSeconds(0.8);
        Assert.Equal(0f, ui.Alpha);
    }

    [Fact]
    public void A_new_move_replaces_the_one_under_way_and_a_fade_works_on_screen_textures()
    {
        var (game, text) = Toast();
        game.Scene.Tweens.MoveLocal(text, new Vector3(0, 80, 0), 1f);
        game.AdvanceSeconds(0.5);
        // Back at the start, the second move is due at 40 after half a second; the first, had it
        // gone on, would have reached 80 by then.
        text.Transform.LocalPosition = Vector3.Zero;
        game.Scene.Tweens.MoveLocal(text, new Vector3(0, 80, 0), 1f);
        game.AdvanceSeconds(0.5);
        Assert.Equal(40f, text.Transform.LocalPosition.Y, 1f);
        Assert.Equal(1, game.Scene.Tweens.Count);

        var fader = game.Scene.CreateObject("fader").AddComponent<ScreenTexture>();
        // A fade over 0 seconds sets its value within the call, with no frame needed.
        game.Scene.Tweens.FadeAlpha(fader.SceneObject, 0.5f, 0f);
        Assert.Equal(0.5f, fader.Alpha);
        // An object with neither a text nor a screen texture has no alpha to fade, so the call
        // throws.
        Assert.Throws<InvalidOperationException>(() => game.Scene.Tweens.FadeAlpha(game.Scene.CreateObject("bare"), 0f, 1f));
    }

    [Fact]
    public void A_fade_of_an_object_that_survives_a_scene_load_goes_on_to_its_end_in_the_next_scene()
    {
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions
        {
            RealTime = clock,
            CatchComponentErrors = false,
            Scenes = new DelegateSceneSource()
                .Add("first", scene =>
                {
                    scene.CreateObject("toast_text").AddComponent<UiText>();
                    scene.CreateObject("local").AddComponent<UiText>();
                })
                .Add("second", _ => { }),
        });
        host.Scenes.LoadNow(0);
        var toast = host.Scene.Find("toast_text")!;
        host.Scene.SurviveSceneLoads(toast);
        host.Scene.Tweens.FadeAlpha(toast, 0f, 1f);
        // This object does not survive the load, so its fade must not linger in the count checked
        // at the end.
        host.Scene.Tweens.FadeAlpha(host.Scene.Find("local")!, 0f, 1f);

        host.Scenes.LoadScene(1);
        // The 63 frames last 1.05 s, which carries the one-second fade across the scene change and
        // past its end.
        for (var i = 0; i < 63; i++)
        {
            clock.Advance(TestGame.FrameSeconds);
            host.Frame();
        }
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal(0f, toast.GetComponent<UiText>()!.Alpha);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }
}
