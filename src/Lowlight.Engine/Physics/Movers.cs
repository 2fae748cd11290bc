using Lowlight.Engine.Navigation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// Whether an object moves: it moves with the nearest object at or above it that carries a character body, a
/// navigation agent or a kinematic marker. Physics, navigation and whatever bakes still geometry (merged meshes,
/// floor shade) all ask this, so they never disagree about what stands still.
/// </summary>
public static class Movers
{
    /// <summary>The object carrying the body, agent or kinematic marker that <paramref name="obj"/> moves with; null when it stands still.</summary>
    public static SceneObject? MoverOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CharacterBody>() != null || o.GetComponent<NavAgent>() != null || o.GetComponent<KinematicBody>() != null)
                return o;
        return null;
    }

    public static bool Moves(SceneObject obj) => MoverOf(obj) != null;

    /// <summary>Whether <paramref name="obj"/> is part of a character: it moves with a character body or a navigation agent.</summary>
    public static bool IsCharacter(SceneObject obj) =>
        MoverOf(obj) is { } mover && (mover.GetComponent<CharacterBody>() != null || mover.GetComponent<NavAgent>() != null);
}
