using Lowlight.Engine;

namespace Lowlight.Game;

/// <summary>
/// The menu button of the pause panel and the level-complete screen: back to scene 0, but only once the
/// interstitial it asks for is over or was not shown; until then the level stays frozen.
/// </summary>
public sealed class MenuButtonScript : Component
{
    const float LeaveInterstitialDelay = 0.1f;
    const int MenuBuildIndex = 0;

    AudioSource click = null!;
    /// <summary>Made once: every press hands the facade the same action.</summary>
    Action backToMenu = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        ScreenPanel.CheckButton(check, SceneObject);
        check.BuildIndex(MenuBuildIndex, "the menu's build index");
    }

    protected override void OnCreate()
    {
        click = GetComponent<AudioSource>()!;
        // The host, not the scene: the action may run after this scene is gone.
        var host = Scene.Host;
        backToMenu = () =>
        {
            host.Clock.TimeScale = 1f;
            host.Scenes.LoadScene(MenuBuildIndex);
        };
    }

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        AdsController.AdsBannerShow(false, BannerPosition.TopCenter);
        AdsController.s_ShowInterstitial(LeaveInterstitialDelay, backToMenu);
    }
}
