using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the graphics, so they start on it at once. Software GL shades on threads of
/// its own but only once it is handed the frame, while the thread that asks for the draws waits at the swap: handed
/// the level's solid surfaces early, it shades them while that thread goes on with the cones, the background, the
/// see-through things and the texts. Elsewhere it costs next to nothing.
/// </summary>
public static partial class ShadingStart
{
    static bool unavailable;

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try
        {
            Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
