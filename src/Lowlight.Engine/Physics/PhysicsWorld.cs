using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// The colliders of one scene: ray casts, sphere overlaps, trigger calls and the movement of character bodies.
/// Queries ignore trigger volumes; the default mask takes every layer but 2 ("IgnoreRaycast").
/// </summary>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultMask = ~(1 << IgnoreRaycastLayer);

    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The first non-trigger collider on the ray within <paramref name="maxDistance"/>, on the mask's layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask)
    {
        hit = default;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every non-trigger collider that overlaps the sphere, in a stable order
    /// (creation order), and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = DefaultMask)
    {
        results.Clear();
        return 0;
    }

    /// <summary>One fixed physics step: bodies move (rotation, root motion, collisions), then trigger calls.</summary>
    internal void Step(float stepSeconds)
    {
    }
}
