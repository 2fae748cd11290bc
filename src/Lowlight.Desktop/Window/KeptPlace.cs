using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Window;

/// <summary>
/// Where the player stood and how the main camera was placed, carried into the same level rebuilt from its edited
/// files, so the view stays where the author was looking.
/// </summary>
public readonly record struct KeptPlace(Vector3 Player, Quaternion Facing, Vector3 Camera, Quaternion CameraTurn)
{
    /// <summary>Nearer than this to the spot, the walk from the start counts as reaching it.</summary>
    const float Reach = 0.5f;

    /// <summary>The player's and the main camera's poses; null for a scene without both (a menu).</summary>
    public static KeptPlace? Of(Scene scene)
    {
        var player = scene.FindWithTag(Tags.player);
        var camera = Lowlight.Engine.Rendering.Camera.FindMain(scene)?.SceneObject;
        if (player == null || camera == null) return null;
        return new KeptPlace(player.Transform.Position, player.Transform.Rotation, camera.Transform.Position, camera.Transform.Rotation);
    }

    /// <summary>
    /// Puts the player and the camera back where they were, when the player could walk there from the rebuilt
    /// level's start (not inside a wall that was just drawn, nor in a room now closed off). Otherwise everything
    /// stays where the level starts it, and this returns false.
    /// </summary>
    public bool PutInto(Scene scene)
    {
        var player = scene.FindWithTag(Tags.player);
        var camera = Lowlight.Engine.Rendering.Camera.FindMain(scene)?.SceneObject;
        if (player == null || camera == null || !Reachable(scene, player.Transform.Position, Player)) return false;
        player.Transform.SetPositionAndRotation(Player, Facing);
        camera.Transform.SetPositionAndRotation(Camera, CameraTurn);
        return true;
    }

    static bool Reachable(Scene scene, Vector3 start, Vector3 spot)
    {
        var path = new NavPath();
        if (!scene.Navigation.CalculatePath(start, spot, path) || path.IsPartial) return false;
        var end = path.CornerCount > 0 ? path.Corners[^1] : start;
        return Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(spot.X, spot.Z)) <= Reach;
    }
}
