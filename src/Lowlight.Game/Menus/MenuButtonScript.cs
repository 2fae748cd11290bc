using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// The menu button of the pause panel and the level-complete screen: back to scene 0, but only once the
/// interstitial it asks for is over or was not shown; until then the level stays frozen.
/// </summary>
public sealed class MenuButtonScript : Component
{
    const int MenuBuildIndex = 0;

    AudioSource click = null!;
    LeaveLevelPress press = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = ScreenPanel.CheckButton(check, SceneObject);
        check.BuildIndex(MenuBuildIndex, "the menu's build index");
    }

    protected override void OnCreate() => press = new LeaveLevelPress(this, click, static () => MenuBuildIndex);

    protected override void OnPress() => press.Press();
}
