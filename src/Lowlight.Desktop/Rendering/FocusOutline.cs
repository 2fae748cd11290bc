using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The keyboard and pad focus drawn over the view: a bright frame round the focused button of the screen that takes
/// the keys, with a soft glow outside it and a marker at its left, so it reads at a glance against any button colour.
/// </summary>
public static class FocusOutline
{
    public static readonly Color Colour = new(255, 196, 64, 255);

    /// <summary>
    /// Draws the focus the game published for this frame, its button placed as the frame draws it (<paramref name="pose"/>)
    /// and seen through the camera the frame is drawn with, from <paramref name="eye"/>.
    /// </summary>
    public static void Draw(FocusView focus, int frame, ScreenSize screen, Camera3D camera, Vector3 eye, Func<SceneObject, (Vector3 Position, Quaternion Rotation)> pose)
    {
        if (!focus.ShownIn(frame)) return;
        var button = focus.Button!;
        var (position, rotation) = pose(button);
        Span<Vector3> face = stackalloc Vector3[4];
        FocusView.Face(position, rotation, button.Transform.LossyScale, focus.BoxCentre, focus.BoxSize, eye, face);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in face)
        {
            var pixel = Raylib.GetWorldToScreenEx(GlSpace.Point(corner), camera, screen.Width, screen.Height);
            // As the view sees it: x right, y up from the bottom.
            var view = new Vector2(pixel.X / screen.Width, 1f - pixel.Y / screen.Height);
            min = Vector2.Min(min, view);
            max = Vector2.Max(max, view);
        }
        Frame(Pixels(min, max, screen));
    }

    /// <summary>A view rectangle (0..1, y up) in window pixels (y down), grown a little so the frame sits outside the button.</summary>
    public static Rectangle Pixels(Vector2 min, Vector2 max, ScreenSize screen)
    {
        var x = min.X * screen.Width;
        var y = (1f - max.Y) * screen.Height;
        var w = (max.X - min.X) * screen.Width;
        var h = (max.Y - min.Y) * screen.Height;
        var grow = MathF.Max(3f, h * 0.08f);
        return new Rectangle(x - grow, y - grow, w + 2f * grow, h + 2f * grow);
    }

    /// <summary>The frame itself; the settings screen draws its chosen line with it too.</summary>
    public static void Frame(Rectangle rect)
    {
        var thick = MathF.Max(3f, rect.Height * 0.06f);
        for (var i = 3; i >= 1; i--)
        {
            var glow = thick * i * 0.9f;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - glow, rect.Y - glow, rect.Width + 2f * glow, rect.Height + 2f * glow), 0.2f, 6, thick, Colour with { A = (byte)(40 / i) });
        }
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 6, thick, Colour);
        var marker = Marker(rect);
        var mid = marker.Y + marker.Height / 2f;
        var tip = marker.X + marker.Width;
        Raylib.DrawTriangle(new Vector2(tip, mid), new Vector2(marker.X, marker.Y), new Vector2(marker.X, marker.Y + marker.Height), Colour);
    }

    /// <summary>
    /// The box round the marker that points at the button from its left, for a frame drawn at <paramref name="rect"/>:
    /// the screens leave it room beside the button, clear of the neighbouring one.
    /// </summary>
    public static Rectangle Marker(Rectangle rect)
    {
        var thick = MathF.Max(3f, rect.Height * 0.06f);
        var mid = rect.Y + rect.Height / 2f;
        var size = MathF.Min(rect.Height * 0.35f, 22f);
        var tip = rect.X - thick * 1.5f;
        return new Rectangle(tip - size, mid - size * 0.7f, size, size * 1.4f);
    }
}
