using System.Numerics;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The four sides of what a perspective camera sees (OpenGL space), to leave out draws that would put nothing on
/// screen. Near and far are left open: the level lies well inside them.
/// </summary>
public sealed class ViewVolume
{
    readonly Vector4[] sides = new Vector4[4];
    bool open = true;

    /// <summary>Sees everything until it is aimed.</summary>
    public static ViewVolume Everything() => new();

    /// <summary>Aims the volume as raylib's BeginMode3D aims the camera, for a view of <paramref name="aspect"/> width over height.</summary>
    public void Aim(Camera3D camera, float aspect)
    {
        if (!(aspect > 0f) || camera.Projection != CameraProjection.Perspective || Vector3.DistanceSquared(camera.Position, camera.Target) < 1e-12f)
        {
            open = true;
            return;
        }
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(camera.FovY, 1f, 179f) * MathF.PI / 180f, aspect, 0.05f, 1000f);
        var m = view * projection;
        // Points are rows multiplied from the left: clip x is the point against the first column, w the fourth.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        sides[0] = w + x;
        sides[1] = w - x;
        sides[2] = w + y;
        sides[3] = w - y;
        open = false;
    }

    /// <summary>Whether any of the box may show: false only when it lies wholly outside one side.</summary>
    public bool Sees(Vector3 min, Vector3 max)
    {
        if (open) return true;
        foreach (var side in sides)
        {
            // The box's corner furthest along the side's inward normal.
            var corner = new Vector3(side.X >= 0f ? max.X : min.X, side.Y >= 0f ? max.Y : min.Y, side.Z >= 0f ? max.Z : min.Z);
            if (side.X * corner.X + side.Y * corner.Y + side.Z * corner.Z + side.W < 0f) return false;
        }
        return true;
    }
}
