using System.Numerics;

namespace Lowlight.Engine;

/// <summary>A collision shape on its object. A trigger volume reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>A trigger volume: never blocks, never hit by queries, reports enter/stay/leave to its object.</summary>
    public bool IsTrigger { get; set; }
    public int Layer => SceneObject.Layer;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local space, scaled by the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units, scaled by the largest axis of the object's scale.</summary>
    public float Radius { get; set; } = 0.5f;
}

/// <summary>An upright capsule (along the local y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Full height, end cap to end cap.</summary>
    public float Height { get; set; } = 2f;
}

/// <summary>The first thing a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}
