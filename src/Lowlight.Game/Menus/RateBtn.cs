using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Menus;

/// <summary>Plays the click and asks the store view to open the game's store page for a rating; the menu stays.</summary>
public sealed class RateBtn : Component
{
    protected override void OnCheckScene(SceneCheck check) => MenuPress.Check(check, this);

    protected override void OnPress()
    {
        MenuPress.Click(this);
        StoreView.RateGame(Scene.Host);
    }
}
