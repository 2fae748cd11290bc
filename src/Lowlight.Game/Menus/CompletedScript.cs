using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// The level-complete screen: when the lift ends the level it writes the next level's unlock flag, comes up in front
/// of the camera and freezes the level behind it.
/// </summary>
public sealed class CompletedScript : Component
{
    Vector3 startPos = ScreenPanel.ParkingPosition;
    /// <summary>Text appended unchanged to "lvl": "2" on level 1's screen gives the key "lvl2".</summary>
    public string? levelToUnlock;

    Camera mainCamera = null!;
    bool shown;

    /// <summary>Raised when the screen comes up, once per showing: the level is over and its numbers are final.</summary>
    public event Action? Shown;

    protected override void OnCheckScene(SceneCheck check)
    {
        mainCamera = ScreenPanel.CheckCamera(check);
        if (string.IsNullOrEmpty(levelToUnlock) || !levelToUnlock.All(char.IsAsciiDigit))
            check.Warn($"levelToUnlock \"{levelToUnlock}\" is not a level number: completing the level writes \"lvl{levelToUnlock}\", which opens no level");
    }

    /// <summary>Called by the lift in every frame from the level's end on; each call has the same result.</summary>
    public void MoveToScreen()
    {
        var key = "lvl" + levelToUnlock;
        Scene.Host.Preferences.SetInt(key, 1);
        Transform.Position = mainCamera.ViewportToWorldPoint(ScreenPanel.ViewCentre);
        Time.TimeScale = 0f;
        if (shown) return;
        shown = true;
        Scene.Host.Events.Add("levelCompleted " + key);
        Scene.Host.Events.Add("panelShown " + Name);
        Shown?.Invoke();
    }

    /// <summary>Nothing in the game calls it: the screen is left by loading another scene.</summary>
    public void MoveFromScreen()
    {
        Transform.Position = startPos;
        Time.TimeScale = 1f;
        shown = false;
    }
}
