using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>
/// The fail screen's buttons (TRY AGAIN, WATCH REPLAY), parked out of view until a press may restart the level, then
/// in front of the camera, so the keys, the pad and the mouse reach them as they reach the other screens' buttons.
/// </summary>
public sealed class FailPanel : Component
{
    Camera mainCamera = null!;
    FailScreen failScreen = null!;
    WatchReplayButton? watchButton;
    bool shown;

    protected override void OnCheckScene(SceneCheck check)
    {
        mainCamera = ScreenPanel.CheckCamera(check);
        failScreen = check.Tagged<FailScreen>(Tags.fader);
        watchButton = GetComponentInChildren<WatchReplayButton>();
    }

    /// <summary>One of its buttons was pressed in this frame: that press is the button's, not "any key" that restarts.</summary>
    public bool PressedThisFrame => watchButton?.PressedFrame == Time.FrameCount;

    protected override void OnAfterFrame()
    {
        if (!failScreen.CanSkip)
        {
            if (shown) Transform.Position = ScreenPanel.ParkingPosition;
            shown = false;
            return;
        }
        // Kept in front of the camera while it is up: the camera may still drift after the death.
        Transform.Position = mainCamera.ViewportToWorldPoint(ScreenPanel.ViewCentre);
        if (shown) return;
        shown = true;
        Scene.Host.Events.Add("panelShown " + Name);
    }
}
