namespace Lowlight.Engine;

/// <summary>Turns this frame's pointer presses into press calls on the object under each point.</summary>
internal static class PressRouter
{
    internal static void Dispatch(Scene scene, VirtualInput input)
    {
        var presses = input.PointerPresses;
        if (presses.Count == 0) return;
        var camera = Camera.FindMain(scene);
        if (camera == null) return;
        for (var i = 0; i < presses.Count; i++)
        {
            var (origin, direction) = camera.ScreenPointToRay(presses[i]);
            if (scene.Physics.Raycast(origin, direction, out var hit, camera.FarClip))
                scene.SendPress(hit.SceneObject);
        }
    }
}
