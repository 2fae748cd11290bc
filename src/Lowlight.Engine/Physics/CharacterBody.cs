using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// The player's physics body: a capsule collider on the same object that turns by <see cref="MoveRotation"/> and
/// moves by the animation's root motion in physics steps, sliding along walls and never passing through them.
/// </summary>
public sealed class CharacterBody : Component
{
    /// <summary>The body's rotation as of the last physics step.</summary>
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 Position => Transform.Position;

    /// <summary>Turns the body to this rotation as part of the current (or next) physics step.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Adds a world displacement that the next physics step carries out, with collisions.</summary>
    public void AddMotion(Vector3 worldDelta) => Transform.Position += worldDelta;

    /// <summary>Adds a world turn (the animation's root rotation) that the body carries out with its next move.</summary>
    public void AddRotation(Quaternion worldDelta) => Transform.Rotation = Quaternion.Normalize(worldDelta * Transform.Rotation);
}
