using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// The player's physics body: a capsule collider on the same object that turns by <see cref="MoveRotation"/> and
/// moves by the animation's root motion in physics steps, sliding along walls and never passing through them.
/// </summary>
/// <remarks>
/// Rotation and motion handed in between two physics steps are carried out together in the next one: first the
/// rotation of <see cref="MoveRotation"/>, then every <see cref="AddRotation"/> turn, then the summed
/// <see cref="AddMotion"/> displacement, swept in short sub-steps so that a whole long frame of motion cannot tunnel.
/// The body has no gravity: contacts push it out sideways only, so floors and ceilings never stop it. A parented body
/// rides with its parent (a lift car). A body without a capsule moves freely.
/// </remarks>
public sealed class CharacterBody : Component
{
    Quaternion? pendingRotation;
    Quaternion addedRotation = Quaternion.Identity;
    Vector3 pendingMotion;
    CapsuleCollider? capsule;

    /// <summary>The body's rotation as of the last physics step.</summary>
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 Position => Transform.Position;

    /// <summary>Turns the body to this rotation as part of the current (or next) physics step.</summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    /// <summary>
    /// Turns the body by <paramref name="delta"/>, a turn in world axes (as the animator's delta rotation is), in the
    /// next physics step, after any MoveRotation.
    /// </summary>
    public void AddRotation(Quaternion delta) => addedRotation = Quaternion.Normalize(delta * addedRotation);

    /// <summary>Adds a world displacement that the next physics step carries out, with collisions.</summary>
    public void AddMotion(Vector3 worldDelta) => pendingMotion += worldDelta;

    /// <summary>Displacement handed in and not yet carried out.</summary>
    public Vector3 PendingMotion => pendingMotion;

    /// <summary>The pose before the last physics step: drawing blends from it to the current one by the step fraction.</summary>
    public Vector3 PreviousPosition { get; private set; }
    public Quaternion PreviousRotation { get; private set; } = Quaternion.Identity;

    protected internal override void OnEnabled()
    {
        Scene.Physics.AddBody(this);
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.Rotation;
    }

    protected internal override void OnDisabled()
    {
        Scene.Physics.RemoveBody(this);
        // A switched-off body must not jump by stale motion when it is switched on again.
        pendingRotation = null;
        addedRotation = Quaternion.Identity;
        pendingMotion = Vector3.Zero;
    }

    internal void RunStep(PhysicsWorld world)
    {
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.Rotation;
        if (pendingRotation is { } rotation) Transform.Rotation = rotation;
        pendingRotation = null;
        if (!addedRotation.IsIdentity) Transform.Rotation = addedRotation * Transform.Rotation;
        addedRotation = Quaternion.Identity;

        var motion = pendingMotion;
        pendingMotion = Vector3.Zero;
        if (capsule == null || capsule.IsDestroyed) capsule = GetComponent<CapsuleCollider>();
        if (capsule == null || !capsule.InWorld)
        {
            if (motion != Vector3.Zero) Transform.Position += motion;
            return;
        }
        var offset = BodySweep.Move(world, capsule, motion);
        if (offset != Vector3.Zero) Transform.Position += offset;
    }
}
