using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// A collision shape on its object. A trigger volume reports overlaps instead of blocking.
/// </summary>
/// <remarks>
/// A collider takes part in the scene's physics while it is enabled and its object is active. It counts as moving
/// when its object or an ancestor carries a <see cref="CharacterBody"/>, a <see cref="NavAgent"/> or a
/// <see cref="KinematicBody"/>; moving colliders are followed every physics step, all others are static: they are
/// expected to stay where the scene put them, and they are the obstacles the navigation mesh is baked from.
/// Shape values (centre, size, radius, height) are in the object's local units and scaled by its transform.
/// </remarks>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    [Range(-100000f, 100000f)]
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    /// <summary>A trigger volume: never blocks, never hit by queries, reports enter/stay/leave to its object.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; SetsChanged(); } }
    public int Layer => SceneObject.Layer;

    /// <summary>Creation order within the scene's physics: the stable order of overlaps and trigger calls.</summary>
    internal int Serial;
    /// <summary>
    /// Which of the physics world's sets the collider is in; only the world changes it. A static collider that is
    /// switched off stays filed in its grid (the grid keeps that membership), so switching it on again costs no rebuild.
    /// </summary>
    internal ColliderState State;
    /// <summary>Registered with the physics world and switched on.</summary>
    internal bool InWorld => State != ColliderState.Off;
    internal bool IsMoving => State == ColliderState.Moving;
    /// <summary>The object carrying the body, agent or kinematic marker this collider moves with; null when static.</summary>
    internal SceneObject? Owner;
    /// <summary>Moved while it counted as static: followed as moving from then on.</summary>
    internal bool SeenMoving;
    /// <summary>The world shape of a moving collider, refreshed when its pose changes (the grid keeps static ones).</summary>
    internal ShapeData Shape;
    /// <summary>Keys of the trigger pairs this collider is in now (entered and not yet left).</summary>
    internal List<long>? LivePairs;
    internal long PoseKey = long.MinValue;
    internal Transform? PoseParent;
    internal int ShapeVersion;
    /// <summary>Where the rays keep this moving solid's bounds, while it is among the moving solids they took.</summary>
    internal int RaySlot = -1;

    protected internal override void OnEnabled() => Scene.Physics.Register(this);
    protected internal override void OnDisabled() => Scene.Physics.Unregister(this);
    protected internal override void OnDestroyed() => Scene.Physics.Forget(this);

    protected void ShapeChanged()
    {
        ShapeVersion++;
        SceneObject?.Transform.NoteChange();
        // A static collider keeps its grid entry while switched off, so the grid must learn of the change then too.
        if (SceneObject != null && Scene.Physics.IsFiled(this)) Scene.Physics.StaticShapeChanged();
    }

    void SetsChanged()
    {
        if (SceneObject == null || !InWorld) return;
        Scene.Physics.Reclassify(this);
    }
}

/// <summary>Which set of the physics world a collider is in.</summary>
internal enum ColliderState
{
    /// <summary>Switched off, its object inactive, or never registered: in no query and no trigger pair.</summary>
    Off,
    /// <summary>A solid that stays where the scene put it: in the static grid, and an obstacle of the navigation mesh.</summary>
    Static,
    /// <summary>A trigger volume that stays put: in the static trigger grid.</summary>
    StaticTrigger,
    /// <summary>Moves with a body, agent or kinematic marker (or was seen to move): followed every physics step.</summary>
    Moving,
}

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local space, scaled by the object's scale.</summary>
    [Range(0f, float.MaxValue)]
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest axis of the object's scale.</summary>
    [Range(0f, float.MaxValue)]
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
}

/// <summary>An upright capsule (along the local y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    /// <summary>Radius in local units, scaled by the larger of the object's x and z scale.</summary>
    [Range(0f, float.MaxValue)]
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    /// <summary>Full height, end cap to end cap, scaled by the object's y scale.</summary>
    [Range(0f, float.MaxValue)]
    public float Height { get => height; set { height = value; ShapeChanged(); } }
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
