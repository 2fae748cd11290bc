using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>Plays the click and asks the device to end the app.</summary>
public sealed class QuitButton : Component
{
    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check) => click = MenuPress.Check(check, this);

    protected override void OnPress()
    {
        MenuPress.Click(this, click);
        Scene.Host.Quit();
    }
}
