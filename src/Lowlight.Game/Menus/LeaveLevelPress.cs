using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Menus;

/// <summary>
/// What the menu and next-level buttons of the in-level screens share: a press clicks, hides the banner and asks for
/// an interstitial, whose closed action loads a scene at normal speed. The action is made once per button.
/// </summary>
internal sealed class LeaveLevelPress
{
    const float InterstitialDelay = 0.1f;

    readonly Component button;
    readonly AudioSource click;
    readonly Action leave;

    /// <param name="buildIndex">Read when the interstitial is done, so a scene may set it after creation.</param>
    public LeaveLevelPress(Component button, AudioSource click, Func<int> buildIndex)
    {
        this.button = button;
        this.click = click;
        // The host, not the scene: the action may run after this scene is gone.
        var host = button.Scene.Host;
        leave = () =>
        {
            host.Clock.TimeScale = 1f;
            host.Scenes.LoadScene(buildIndex());
        };
    }

    public void Press()
    {
        button.Scene.Host.Events.Add("buttonPressed " + button.Name);
        click.Play();
        AdsController.AdsBannerShow(button.Scene.Host, false, BannerPosition.TopCenter);
        AdsController.s_ShowInterstitial(button.Scene.Host, InterstitialDelay, leave);
    }
}
