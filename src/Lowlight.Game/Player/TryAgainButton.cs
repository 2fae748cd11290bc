using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>TRY AGAIN on the fail screen: restarts the level at once, as any other press there does.</summary>
public sealed class TryAgainButton : Component
{
    AudioSource click = null!;
    FailScreen failScreen = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = ScreenPanel.CheckButton(check, SceneObject);
        failScreen = check.Tagged<FailScreen>(Tags.fader);
    }

    protected override void OnPress()
    {
        click.Play();
        Scene.Host.Events.Add("buttonPressed " + Name);
        failScreen.Restart();
    }
}
