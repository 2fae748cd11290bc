using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// Declares walkable floor for the navigation mesh: a rectangle in its object's horizontal plane, at the height of
/// the object's position plus <see cref="Center"/>. With <see cref="Size"/> left at zero the rectangle is the top
/// face of the <see cref="BoxCollider"/> on the same object, so a floor box only needs this component added.
/// </summary>
/// <remarks>
/// Floors may touch or overlap (a level built from tiles is one floor); where two overlap, the higher one counts.
/// The mesh keeps agents their radius away from the floor's outer edge as well as from obstacles.
/// </remarks>
public sealed class NavFloor : Component
{
    /// <summary>Centre of the rectangle in the object's local space.</summary>
    [Range(-100000f, 100000f)]
    public Vector3 Center { get; set; }
    /// <summary>Local extents along the object's x and z axes (scaled by the object's scale); zero takes the floor box.</summary>
    [Range(0f, float.MaxValue)]
    public Vector2 Size { get; set; }

    protected internal override void OnEnabled() => Scene.Navigation.AddFloor(this);
    protected internal override void OnDisabled() => Scene.Navigation.RemoveFloor(this);
    protected internal override void OnCheckScene(SceneCheck check) => NavBounds.CheckFloors(check, this);

    /// <summary>The rectangle in world space: centre (with its height), unit axes and half extents; false without one.</summary>
    internal bool TryGetRectangle(out Vector3 center, out Vector2 axisX, out Vector2 axisZ, out Vector2 half)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = t.Rotation;
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        axisX = Flat(x);
        axisZ = Flat(z);
        if (Size != Vector2.Zero)
        {
            center = t.TransformPoint(Center);
            half = new Vector2(MathF.Abs(Size.X) * scale.X, MathF.Abs(Size.Y) * scale.Z) * 0.5f;
        }
        else if (GetComponent<BoxCollider>() is { } box)
        {
            var top = box.Center + new Vector3(0f, box.Size.Y * 0.5f, 0f);
            center = t.TransformPoint(top);
            half = new Vector2(MathF.Abs(box.Size.X) * scale.X, MathF.Abs(box.Size.Z) * scale.Z) * 0.5f;
        }
        else
        {
            center = default;
            half = default;
            return false;
        }
        return axisX != Vector2.Zero && axisZ != Vector2.Zero;
    }

    static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.Zero;
    }
}

/// <summary>
/// Leaves the colliders of its object and everything below it out of the navigation mesh: agents walk through them
/// (a door frame's trigger-free panel that opens for guards, a low decoration).
/// </summary>
public sealed class NavIgnore : Component
{
}
