using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward axis. Viewport points run 0..1 from the bottom
/// left; screen points are pixels from the top left of the host's <see cref="GameHost.ScreenSize"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [Range(1f, 179f)]
    public float FieldOfView { get; set; } = 60f;
    [Range(0.001f, 1000f)]
    public float NearClip { get; set; } = 0.3f;
    [Range(0.01f, 100000f)]
    public float FarClip { get; set; } = 1000f;
    /// <summary>The view the game is seen through; a camera tagged "MainCamera" is main as well.</summary>
    public bool IsMain { get; set; }

    public float Aspect
    {
        get
        {
            var size = Scene.Host.ScreenSize;
            return size.Height > 0 ? size.Width / (float)size.Height : 1f;
        }
    }

    /// <summary>Half the view's height at one unit in front of the camera.</summary>
    float TanHalfFieldOfView => MathF.Tan(FieldOfView * (MathF.PI / 360f));

    /// <summary>The first enabled camera of an active object that is marked main or tagged "MainCamera", or null.</summary>
    public static Camera? FindMain(Scene scene)
    {
        // Indexed: asked every frame by the renderer and the audio listener, and the interface's enumerator allocates.
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            var camera = obj.GetComponent<Camera>();
            if (camera != null && camera.Enabled && (camera.IsMain || obj.Tag == MainCameraTag)) return camera;
        }
        return null;
    }

    /// <summary>
    /// The world point seen at a viewport point (x, y in 0..1 from the bottom left) at <paramref name="viewport"/>.Z
    /// world units in front of the camera.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        var halfHeight = viewport.Z * TanHalfFieldOfView;
        var halfWidth = halfHeight * Aspect;
        return t.Position + t.Forward * viewport.Z
            + t.Right * ((viewport.X * 2f - 1f) * halfWidth)
            + t.Up * ((viewport.Y * 2f - 1f) * halfHeight);
    }

    /// <summary>The viewport point (0..1 from the bottom left) and depth of a world point; depth is negative behind the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, local.Z);
        var tan = TanHalfFieldOfView;
        return new Vector3(
            local.X / (local.Z * tan * Aspect) * 0.5f + 0.5f,
            local.Y / (local.Z * tan) * 0.5f + 0.5f,
            local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin at the top left), with a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPixel)
    {
        var size = Scene.Host.ScreenSize;
        var viewport = new Vector3(screenPixel.X / size.Width, 1f - screenPixel.Y / size.Height, 1f);
        var origin = Transform.Position;
        return (origin, Vector3.Normalize(ViewportToWorldPoint(viewport) - origin));
    }
}
