namespace Lowlight.Engine;

/// <summary>Turns this frame's pointer presses into press calls on the object under each point.</summary>
internal static class PressRouter
{
    internal static void Dispatch(Scene scene, VirtualInput input)
    {
    }
}
