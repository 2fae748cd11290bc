using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// World texts (menu button labels, panel texts) drawn over the 3D view at the point where the main camera sees
/// their object, sized by their distance, so they shrink and move with the panel they stand on.
/// </summary>
internal static class WorldLabels
{
    public static void Draw(Scene scene, ScreenSize screen, Font font, List<WorldText> texts)
    {
        var camera = Camera.FindMain(scene);
        if (camera == null) return;
        scene.FindComponents(texts);
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.Color.W <= 0f || text.Text.Length == 0) continue;
            var viewport = camera.WorldToViewportPoint(text.Transform.Position);
            if (viewport.Z < camera.NearClip) continue;
            var size = text.Height / (2f * viewport.Z * tanHalf) * screen.Height;
            if (size < 4f) continue;
            var measured = Raylib.MeasureTextEx(font, text.Text, size, 1f);
            var at = new Vector2(viewport.X * screen.Width - measured.X / 2f, (1f - viewport.Y) * screen.Height - measured.Y / 2f);
            Raylib.DrawTextEx(font, text.Text, at, size, 1f, SceneRenderer.ToColor(text.Color));
        }
    }
}
