using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The see-through treatment of stealth games: whatever stands between the camera and the player (a wall the
/// follow camera could not rise above, a door, a crate) is drawn faint for that frame, so the player is never lost
/// behind the level. Found by rays from the eye to the player's middle and head.
/// </summary>
public sealed class SeeThrough
{
    /// <summary>How opaque a cut-away surface is drawn.</summary>
    public const float Alpha = 0.22f;
    static readonly Vector3[] Aims = [new(0f, 0.9f, 0f), new(0f, 1.7f, 0f)];
    /// <summary>Blockers one ray may pass through before giving up: walls rarely stand more than two deep.</summary>
    const int MaxLayers = 4;
    /// <summary>A ray that starts inside a collider does not hit it, so the next ray starts just inside the last hit.</summary>
    const float StepInside = 0.02f;

    readonly HashSet<MeshRenderer> cut = new();

    public IReadOnlySet<MeshRenderer> Cut => cut;

    public void Collect(Scene scene, Vector3 eye)
    {
        cut.Clear();
        var player = scene.FindWithTag("Player");
        if (player == null) return;
        // The screens that ride with the camera (pause panel, completion screen) stand in front of everything: their
        // buttons are never in the way of the level, and are not cut.
        var screens = Camera.FindMain(scene)?.Transform;
        foreach (var aim in Aims)
        {
            var target = player.Transform.Position + aim;
            var from = eye;
            for (var layer = 0; layer < MaxLayers; layer++)
            {
                var toTarget = target - from;
                var distance = toTarget.Length();
                if (distance < 0.05f) break;
                var direction = toTarget / distance;
                if (!scene.Physics.Raycast(from, direction, out var hit, distance)) break;
                var obj = hit.SceneObject;
                if (obj.Transform.IsChildOf(player.Transform)) break;
                if (!IsCharacter(obj) && (screens == null || !obj.Transform.IsChildOf(screens))) AddRenderers(obj);
                from = hit.Point + direction * StepInside;
            }
        }
    }

    static bool IsCharacter(SceneObject obj) =>
        Movers.IsCharacter(obj) || obj.GetComponent<FigureRenderer>() != null;

    void AddRenderers(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is MeshRenderer r) cut.Add(r);
        foreach (var child in obj.Transform.Children) AddRenderers(child.SceneObject);
    }
}
