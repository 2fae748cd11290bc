using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Devices;

/// <summary>
/// Lays a beam's line along the long axis of the beam's box trigger volume at creation, so the beam is drawn exactly
/// where it detects. Beams are fixed level devices, so the ends never need to follow.
/// </summary>
public sealed class LaserBeamLine : Component
{
    LineRenderer line = null!;
    BoxCollider box = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        line = check.Own<LineRenderer>();
        box = check.Own<BoxCollider>();
    }

    protected override void OnCreate()
    {
        var size = box.Size;
        var half = size.X >= size.Y && size.X >= size.Z ? new Vector3(size.X * 0.5f, 0f, 0f)
            : size.Y >= size.Z ? new Vector3(0f, size.Y * 0.5f, 0f)
            : new Vector3(0f, 0f, size.Z * 0.5f);
        line.SetPosition(0, Transform.TransformPoint(box.Center - half));
        line.SetPosition(1, Transform.TransformPoint(box.Center + half));
    }
}
