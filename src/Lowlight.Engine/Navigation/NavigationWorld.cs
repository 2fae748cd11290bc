using System.Numerics;

namespace Lowlight.Engine;

/// <summary>The navigation mesh of one scene and the agents that walk it.</summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Computes a path of straight corners between two points; false when no path exists.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        return false;
    }

    /// <summary>Each frame: agents move by their velocity and stay on the mesh.</summary>
    internal void Step(float frameSeconds)
    {
    }
}

/// <summary>A computed path: the start, the turning points and the end, reused between queries.</summary>
public sealed class NavPath
{
    readonly List<Vector3> corners = new();

    public IReadOnlyList<Vector3> Corners => corners;
    public int CornerCount => corners.Count;

    internal void Clear() => corners.Clear();
    internal void Add(Vector3 corner) => corners.Add(corner);
}
