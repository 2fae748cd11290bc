using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>A level-select entry: a press plays the click and replaces the menu with the level's scene.</summary>
public sealed class LoadLevelScript : Component
{
    /// <summary>Build index of the level's scene.</summary>
    // Any number is taken here: the scene check holds it to the build list, naming the list\'s bounds.
    [Range(int.MinValue, int.MaxValue)]
    public int levelToLoad;

    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = MenuPress.Check(check, this);
        check.BuildIndex(levelToLoad, nameof(levelToLoad));
    }

    // The load waits for the end of the frame; the click stops with the menu scene.
    protected override void OnPress()
    {
        MenuPress.Click(this, click);
        Scene.Host.Scenes.LoadScene(levelToLoad);
    }
}
