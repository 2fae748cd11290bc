/*
 * Checks when a menu press changes the scene, with and without an advertising facade.
 * MenuButtonStandIn passes the scene load as the action of an interstitial request, so whoever
 * runs that action decides the moment. Level builds scene 0 with the button, plus the facade if
 * asked, and an empty scene 1.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

/// <summary>A stand-in for the in-level menu button: hides the banner and leaves for scene 1 once the interstitial is over.</summary>
public sealed class MenuButtonStandIn : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetButtonDown("Menu")) return;
        AdsController.AdsBannerShow(Scene.Host, false, BannerPosition.TopCenter);
        AdsController.s_ShowInterstitial(Scene.Host, 0.1f, () => Scene.Host.Scenes.LoadScene(1));
    }
}

public class MenuPressTests
{
    static AdsGame Level(bool withFacade) => new(scenes: new DelegateSceneSource()
        .Add("level", scene =>
        {
            scene.CreateObject("menu_button").AddComponent<MenuButtonStandIn>();
            if (withFacade) AdsGame.FacadeScene(scene);
        })
        .Add("menu", _ => { }));

    [Fact]
    public void Without_a_facade_a_menu_press_loads_its_scene_in_the_same_frame()
    {
        var game = Level(withFacade: false);
        game.Host.Input.Tap("Menu");
        game.Step();
        Assert.Equal(1, game.Scene.BuildIndex);
    }

    [Fact]
    public void With_a_facade_the_menu_press_loads_its_scene_later_once_the_interstitial_is_over()
    {
        var game = Level(withFacade: true);
        game.Step(3);
        game.Host.Input.Tap("Menu");
        game.Step();
        Assert.Equal(0, game.Scene.BuildIndex);

        // No draw is forced here, so the wait is for any interstitial event and not for
        // interstitialShown alone.
        game.StepUntil("interstitial");
        // Bounded at ten tries, so a scene load that does not come fails the assertion below
        // instead of hanging.
        for (var i = 0; i < 10 && game.Scene.BuildIndex == 0; i++) game.CloseCards();

        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Single(game.Events, "sceneLoaded 1");
    }
}
