using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Menus;

/// <summary>Plays the click and asks the store view to open the game's store page for a rating; the menu stays.</summary>
public sealed class RateBtn : Component
{
    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check) => click = MenuPress.Check(check, this);

    protected override void OnPress()
    {
        MenuPress.Click(this, click);
        StoreView.RateGame(Scene.Host);
    }
}
