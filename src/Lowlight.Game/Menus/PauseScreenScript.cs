using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>The pause panel: shown in front of the camera with the level frozen, or parked with the level running.</summary>
public sealed class PauseScreenScript : Component
{
    Vector3 startPos = ScreenPanel.ParkingPosition;

    Camera mainCamera = null!;

    /// <summary>The frame the panel was last put away in (-1 before that): the level is not paused again in it.</summary>
    public int ResumedFrame { get; private set; } = -1;

    /// <summary>The panel is in front of the camera, the level frozen behind it.</summary>
    public bool IsShown { get; private set; }

    protected override void OnCheckScene(SceneCheck check) => mainCamera = ScreenPanel.CheckCamera(check);

    public void MoveToScreen()
    {
        Transform.Position = mainCamera.ViewportToWorldPoint(ScreenPanel.ViewCentre);
        Time.TimeScale = 0f;
        IsShown = true;
        Scene.Host.Events.Add("panelShown " + Name);
        Scene.Host.Events.Add("paused");
    }

    public void MoveFromScreen()
    {
        Transform.Position = startPos;
        Time.TimeScale = 1f;
        IsShown = false;
        ResumedFrame = Time.FrameCount;
        Scene.Host.Events.Add("resumed");
    }
}
