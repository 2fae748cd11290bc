using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Menus;

/// <summary>The resume button on the pause panel: parks the panel, lets the level run again and hides the banner.</summary>
public sealed class ResumeButtonScript : Component
{
    PauseScreenScript? pause;
    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        ScreenPanel.CheckButton(check, SceneObject);
        check.Tagged<PauseScreenScript>("PauseScreen");
    }

    protected override void OnCreate() => click = GetComponent<AudioSource>()!;

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        pause = Scene.FindWithTag("PauseScreen")!.GetComponent<PauseScreenScript>()!;
        pause.MoveFromScreen();
        // The position does not matter for hiding.
        AdsController.AdsBannerShow(Scene.Host, false, BannerPosition.TopCenter);
    }
}
