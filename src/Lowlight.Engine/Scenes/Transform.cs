using System.Numerics;
using Lowlight.Engine.Maths;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived on demand,
/// so a parent's move is seen at once by every descendant.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    internal List<Transform> ChildList => children;

    /// <summary>Counts every change of this transform's local pose; renderers and tests use it to notice moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    /// <summary>The scene physics' list of changed poses this transform is on, while it is on it.</summary>
    internal Physics.PoseChanges? NotedIn;

    void Changed()
    {
        Version++;
        NoteChange();
    }

    /// <summary>Tells the scene's physics that what hangs from this transform may have moved.</summary>
    internal void NoteChange()
    {
        var changes = SceneObject.Scene?.Physics.Changes;
        if (changes != null && NotedIn != changes) changes.Note(this);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // Undoes the parent's rotation on the left, because the getter composes parent times
        // local; swapping the operands would give another rotation.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the hierarchy (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Scales, rotates, then moves: with Position (10,0,0), scale 2 and no rotation, local (1,0,0)
    /// gives (12,0,0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Reverses TransformPoint step by step: subtract position, unrotate, unscale. An axis with
    /// zero scale comes back as 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var scale = LossyScale;
        return new Vector3(Divide(local.X, scale.X), Divide(local.Y, scale.Y), Divide(local.Z, scale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World-space matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint)
    {
        var direction = worldPoint - Position;
        // A point at the transform's own position gives no direction, so the rotation is kept.
        if (direction.LengthSquared() > 0f) Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Moves this transform under <paramref name="parent"/>; with <paramref name="keepWorld"/> the world pose stays.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
            }
            else LocalScale = worldScale;
        }
        Changed();
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        // Direct children only; among equal names the earliest added wins.
        foreach (var child in children)
            if (child.SceneObject.Name == childName) return child;
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Yields 0 for a zero scale, keeping infinity and NaN out of stored poses.
    /// </summary>
    static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
