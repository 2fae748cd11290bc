using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Input;

/// <summary>
/// Turns this frame's pointer presses into press calls: on the screen target that holds the point if there is one
/// (a card over the view), otherwise on the object under the point in the world.
/// </summary>
internal static class PressRouter
{
    internal static void Dispatch(Scene scene, VirtualInput input)
    {
        var presses = input.PointerPresses;
        if (presses.Count == 0) return;
        // Presses are rare: a fresh list each time is cheaper to reason about than one shared between hosts.
        var onScreen = new List<ScreenPressTarget>();
        scene.FindComponents(onScreen);
        var camera = Camera.FindMain(scene);
        for (var i = 0; i < presses.Count; i++)
        {
            if (TopTarget(onScreen, presses[i]) is { } target)
            {
                scene.SendPress(target.SceneObject);
                continue;
            }
            if (camera == null) continue;
            var (origin, direction) = camera.ScreenPointToRay(presses[i]);
            if (scene.Physics.Raycast(origin, direction, out var hit, camera.FarClip))
                scene.SendPress(hit.SceneObject);
        }
    }

    static ScreenPressTarget? TopTarget(List<ScreenPressTarget> onScreen, System.Numerics.Vector2 point)
    {
        for (var i = onScreen.Count - 1; i >= 0; i--)
            if (onScreen[i].IsActiveAndEnabled && onScreen[i].Contains(point)) return onScreen[i];
        return null;
    }
}
