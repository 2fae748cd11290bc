using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// Walks its object along the scene's navigation mesh. Setting a destination resumes a halted agent. The guards set
/// <see cref="Velocity"/> from their root motion and read <see cref="DesiredVelocity"/>.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    /// <summary>Whether the agent turns its object to face its movement.</summary>
    public bool UpdateRotation { get; set; } = true;
    public Vector3 Destination { get; set; }
    public float RemainingDistance => 0f;
    public Vector3 DesiredVelocity => Vector3.Zero;
    public Vector3 Velocity { get; set; }
    public bool IsHalted { get; private set; }
    public bool HasPath => false;

    /// <summary>Stops moving along the current path until a destination is set again.</summary>
    public void Halt() => IsHalted = true;

    /// <summary>A path from the agent's position to <paramref name="target"/>, into <paramref name="path"/>.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => Scene.Navigation.CalculatePath(Transform.Position, target, path);
}
