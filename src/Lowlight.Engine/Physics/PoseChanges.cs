using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// The transforms of one scene whose pose changed (or whose colliders' shape values did) since the rays last took
/// the moving solids' bounds: a guard's eye ray then re-reads only the bodies below them, not all fifty. Past a
/// few dozen it keeps only that there were many, and the next ray re-reads every body.
/// </summary>
internal sealed class PoseChanges
{
    const int Most = 32;
    readonly List<Transform> noted = new(Most);

    /// <summary>More changed than are kept: every moving solid must be read again.</summary>
    public bool Overflowed { get; private set; }

    public int Count => noted.Count;
    public Transform this[int index] => noted[index];

    public void Note(Transform t)
    {
        if (t.NotedIn == this) return;
        if (noted.Count >= Most)
        {
            Overflowed = true;
            return;
        }
        t.NotedIn = this;
        noted.Add(t);
    }

    public void Clear()
    {
        for (var i = 0; i < noted.Count; i++)
            if (noted[i].NotedIn == this) noted[i].NotedIn = null;
        noted.Clear();
        Overflowed = false;
    }
}
