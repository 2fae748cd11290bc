using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Input;

/// <summary>
/// The on-screen buttons and joystick worked by the mouse: a held left button over a <see cref="TouchButton"/>'s
/// picture holds that button; a press that starts on a <see cref="TouchJoystick"/>'s picture takes the stick, and
/// while held the pointer's offset from the picture's centre sets its axes (-1..1 at the edge, y up), even when it
/// strays outside the picture, until the mouse button is let go.
/// </summary>
public sealed class TouchControls
{
    readonly List<TouchButton> buttons = new();
    readonly List<TouchJoystick> sticks = new();
    TouchJoystick? held;

    public HashSet<string> HeldButtons { get; } = new(StringComparer.Ordinal);
    /// <summary>Axes a stick sets this frame; empty while no stick is held.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the controls for a pointer held at <paramref name="pointer"/> (null: mouse button up).</summary>
    public void Read(Scene scene, ScreenSize screen, Vector2? pointer, bool pressedNow)
    {
        HeldButtons.Clear();
        Axes.Clear();
        if (pointer is not { } p)
        {
            held = null;
            return;
        }
        scene.FindComponents(buttons);
        foreach (var button in buttons)
            if (button.IsActiveAndEnabled && button.ButtonName.Length > 0 && Inside(button.GetComponent<ScreenTexture>(), screen, p))
                HeldButtons.Add(button.ButtonName);
        if (pressedNow)
        {
            scene.FindComponents(sticks);
            held = sticks.FirstOrDefault(s => s.IsActiveAndEnabled && Inside(s.GetComponent<ScreenTexture>(), screen, p));
        }
        if (held is not { IsActiveAndEnabled: true } stick || stick.GetComponent<ScreenTexture>() is not { } picture) return;
        var rect = OverlayRenderer.Rect(picture, screen);
        var offset = new Vector2((p.X - (rect.X + rect.Width / 2f)) / (rect.Width / 2f), -(p.Y - (rect.Y + rect.Height / 2f)) / (rect.Height / 2f));
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        Axes[stick.HorizontalAxis] = offset.X;
        Axes[stick.VerticalAxis] = offset.Y;
    }

    static bool Inside(ScreenTexture? picture, ScreenSize screen, Vector2 p)
    {
        if (picture is not { IsActiveAndEnabled: true }) return false;
        var r = OverlayRenderer.Rect(picture, screen);
        return p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Width && p.Y < r.Y + r.Height;
    }
}
