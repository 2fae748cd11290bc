using System.Numerics;
using Lowlight.Engine.Tweening;

namespace Lowlight.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space, with its bounding box: what the broad phase stores and the narrow phase tests.
/// Boxes keep their three world axes and half extents; capsules keep the segment between their cap centres.
/// </summary>
internal struct ShapeData
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 SegmentA, SegmentB;
    public Vector3 Min, Max;

    public static ShapeData Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var h = s.HalfExtents;
        var extent = Vector3.Abs(s.AxisX) * h.X + Vector3.Abs(s.AxisY) * h.Y + Vector3.Abs(s.AxisZ) * h.Z;
        s.Min = center - extent;
        s.Max = center + extent;
        return s;
    }

    public static ShapeData Sphere(Vector3 center, float radius)
    {
        var r = MathF.Abs(radius);
        return new ShapeData
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = r, SegmentA = center, SegmentB = center,
            Min = center - new Vector3(r), Max = center + new Vector3(r),
        };
    }

    /// <summary>A capsule from the centres of its two end caps and its radius.</summary>
    public static ShapeData Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = MathF.Abs(radius);
        return new ShapeData
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Radius = r, SegmentA = a, SegmentB = b,
            Min = Vector3.Min(a, b) - new Vector3(r), Max = Vector3.Max(a, b) + new Vector3(r),
        };
    }

    /// <summary>The world shape of a collider as its object's transform places it now.</summary>
    public static ShapeData Of(Collider collider)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        var center = t.TransformPoint(collider.Center);
        switch (collider)
        {
            case BoxCollider box:
                return Box(center, rotation, box.Size * scale * 0.5f);
            case SphereCollider sphere:
                return Sphere(center, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
                var radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
                var half = MathF.Max(0f, capsule.Height * scale.Y * 0.5f - radius);
                var up = Vector3.Transform(Vector3.UnitY, rotation) * half;
                return Capsule(center - up, center + up, radius);
            default:
                throw new NotSupportedException($"no shape for {collider.GetType().Name}");
        }
    }

    public readonly bool BoundsOverlap(in ShapeData other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>A world point in the box's own axes, relative to its centre.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
