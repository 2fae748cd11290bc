using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Input;

/// <summary>
/// Sneak as a toggle: a press of the sneak controls starts sneaking and the next press stops it. It starts off in
/// every scene (so a restart or a new level begins walking) and is let go when the player dies; while the player is
/// dead the controls pass through as they are, so the sneak key still restarts from the fail screen. While the game
/// stands still (paused) a press changes nothing: the player finds the level as it was left.
/// </summary>
public sealed class SneakLatch
{
    Scene? scene;
    bool wasDown;

    /// <summary>Whether sneaking is switched on now.</summary>
    public bool On { get; private set; }

    /// <summary>
    /// The sneak button as the game should see it this frame, from whether the controls are down now and whether
    /// they were pressed and let go since the last frame (a tap between two polls).
    /// </summary>
    public bool Feed(bool down, bool tapped, Scene current, PlayView view)
    {
        var pressed = (down && !wasDown) || tapped;
        wasDown = down;
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            On = false;
        }
        if (view.Dead)
        {
            On = false;
            return down || tapped;
        }
        if (pressed && current.Host.Clock.TimeScale > 0f) On = !On;
        return On;
    }
}
