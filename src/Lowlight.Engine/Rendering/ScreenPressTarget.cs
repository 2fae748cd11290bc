using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// A rectangle of the screen that takes presses for its object, before anything in the world under it: on-screen
/// cards and their close controls. The last such target created that holds the point takes the press.
/// </summary>
public sealed class ScreenPressTarget : Component
{
    /// <summary>In screen pixels from the top left.</summary>
    public PixelRect Rect { get; set; }

    public bool Contains(System.Numerics.Vector2 point) =>
        point.X >= Rect.X && point.Y >= Rect.Y && point.X < Rect.X + Rect.Width && point.Y < Rect.Y + Rect.Height;
}
