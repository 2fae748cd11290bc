using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// The next-level button of the level-complete screen: loads <see cref="nextLevelToLoad"/> once the interstitial it
/// asks for is over or was not shown.
/// </summary>
public sealed class NextLevelScript : Component
{
    /// <summary>Build index of the next level, read when the interstitial is done.</summary>
    // Any number is taken here: the scene check holds it to the build list, naming the list\'s bounds.
    [Range(int.MinValue, int.MaxValue)]
    public int nextLevelToLoad;

    AudioSource click = null!;
    LeaveLevelPress press = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        click = ScreenPanel.CheckButton(check, SceneObject);
        check.BuildIndex(nextLevelToLoad, nameof(nextLevelToLoad));
    }

    protected override void OnCreate() => press = new LeaveLevelPress(this, click, () => nextLevelToLoad);

    protected override void OnPress() => press.Press();
}
