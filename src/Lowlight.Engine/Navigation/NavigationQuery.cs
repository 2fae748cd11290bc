using System.Numerics;

namespace Lowlight.Engine.Navigation;

/// <summary>Paths on a mesh baked once from a scene as built (<see cref="NavigationWorld.BakeAsBuilt"/>); it never rebakes.</summary>
public sealed class NavigationQuery
{
    readonly NavPathfinder mesh;

    internal NavigationQuery(NavPathfinder mesh) => this.mesh = mesh;

    public float AgentRadius => mesh.Grid.Radius;

    /// <summary>As <see cref="NavigationWorld.CalculatePath(Vector3, Vector3, NavPath)"/>: a target that cannot be reached gives a partial path.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => mesh.FindPath(from, to, path);
}
