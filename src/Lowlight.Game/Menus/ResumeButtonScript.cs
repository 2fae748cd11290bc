using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Menus;

/// <summary>The resume button on the pause panel: parks the panel, lets the level run again and hides the banner.</summary>
public sealed class ResumeButtonScript : Component
{
    PauseScreenScript pause = null!;
    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = ScreenPanel.CheckButton(check, SceneObject);
        pause = check.Tagged<PauseScreenScript>("PauseScreen");
    }

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        pause.MoveFromScreen();
        // The position does not matter for hiding.
        AdsController.AdsBannerShow(Scene.Host, false, BannerPosition.TopCenter);
    }
}
