using System.Numerics;

namespace Lowlight.Engine.Navigation;

/// <summary>A computed path: the start, the turning points and the end, reused between queries.</summary>
public sealed class NavPath
{
    readonly List<Vector3> corners = new();

    public IReadOnlyList<Vector3> Corners => corners;
    public int CornerCount => corners.Count;
    /// <summary>The target could not be reached; the path ends at the nearest point that can.</summary>
    public bool IsPartial { get; internal set; }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    internal void Clear()
    {
        corners.Clear();
        IsPartial = false;
    }

    internal void Add(Vector3 corner) => corners.Add(corner);
}
