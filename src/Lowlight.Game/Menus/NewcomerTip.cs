using Lowlight.Engine.Scenes;
using Lowlight.Game.Progress;

namespace Lowlight.Game.Menus;

/// <summary>
/// A tip for a player new to the game: it stays up only until level 1 is finished (level 2 open), and is taken
/// down at creation for anyone who has gone further.
/// </summary>
public sealed class NewcomerTip : Component
{
    protected override void OnCreate()
    {
        if (Scene.Host.Preferences.GetInt(LevelUnlockScript.KeyOf(LevelUnlockScript.FirstManagedLevel)) == 1) SceneObject.SetActive(false);
    }
}
