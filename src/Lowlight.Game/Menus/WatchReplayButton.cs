using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// WATCH REPLAY on the completion and fail screens: plays the click and asks the front end to play the attempt just
/// ended back; the replay, its controls and the window are the front end's.
/// </summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>The frame event the trace shows for a press.</summary>
    public const string RequestEvent = "replayRequested";

    AudioSource click = null!;

    /// <summary>The frame it was last pressed in (-1 before), so the fail screen knows the press was not for it.</summary>
    public int PressedFrame { get; private set; } = -1;

    protected override void OnCheckScene(SceneCheck check) => click = ScreenPanel.CheckButton(check, SceneObject);

    protected override void OnPress()
    {
        PressedFrame = Time.FrameCount;
        MenuPress.Click(this, click);
        Scene.Host.Events.Add(RequestEvent);
        Scene.Host.RequestReplay();
    }
}
