using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Menus;

/// <summary>
/// The restart button of the pause panel: the level starts again from its beginning at once, at normal speed,
/// without an advertisement in between. A scene outside the build list restarts as its death does (the fader's scene).
/// </summary>
public sealed class RestartButtonScript : Component
{
    AudioSource click = null!;
    // Only a scene outside the build list restarts through its fader.
    SceneFadeInOut? fader;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = ScreenPanel.CheckButton(check, SceneObject);
        if (check.Scene.BuildIndex < 0) fader = check.Tagged<SceneFadeInOut>(Tags.fader);
    }

    protected override void OnPress()
    {
        Scene.Host.Events.Add("buttonPressed " + Name);
        click.Play();
        AdsController.AdsBannerShow(Scene.Host, false, BannerPosition.TopCenter);
        var again = Scene.BuildIndex >= 0 || fader == null ? Scene.BuildIndex : fader.levelToLoad;
        Time.TimeScale = 1f;
        Scene.Host.Scenes.LoadScene(again);
    }
}
