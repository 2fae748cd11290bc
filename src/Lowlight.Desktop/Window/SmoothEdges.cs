using System.Runtime.InteropServices;
using Raylib_cs;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Window;

/// <summary>
/// Smooth edges (four samples a pixel) where they are cheap: where the graphics are drawn in software they cost
/// more than the whole rest of the drawing, so the automatic choice leaves them off there. A setting or option
/// that says on or off holds either way.
/// </summary>
public static partial class SmoothEdges
{
    const int GlRenderer = 0x1F01;
    // Mesa's software drivers, and the software drawing of other systems.
    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "microsoft basic render"];

    /// <summary>The renderer of the window this run opened, once it is open; null before or when unknown.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>Whether the window this run opened draws in software (false before it is open).</summary>
    public static bool InSoftware => IsSoftware(Renderer);

    public static bool IsSoftware(string? renderer) =>
        renderer != null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>What the automatic choice is on this machine, as the settings screen shows it.</summary>
    public static string AutoLabel => Renderer == null ? "AUTO" : InSoftware ? "AUTO: OFF (software)" : "AUTO: ON";

    /// <summary>
    /// Opens the window with <paramref name="flags"/>, smooth edges as <paramref name="antialias"/> says, or, when it
    /// says nothing, unless the graphics turn out to be drawn in software (said in one line to <paramref name="log"/>).
    /// Telling needs an open window and smoothing must be asked for before it opens, so a window that can smooth
    /// its edges cheaply is opened a second time. Returns whether the edges are smoothed.
    /// </summary>
    public static bool OpenWindow(int width, int height, string title, ConfigFlags flags, bool? antialias, ILog log)
    {
        Raylib.SetConfigFlags(antialias == true ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Renderer = ReadRenderer();
        if (antialias != null) return antialias.Value;
        if (InSoftware)
        {
            log.Info($"the graphics are drawn in software ({Renderer}): smooth edges off (the antialias setting or --antialias on turns them on)");
            return false;
        }
        if (Renderer == null) return false;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }

    static string? ReadRenderer()
    {
        try
        {
            var text = GetString(GlRenderer);
            return text == 0 ? null : Marshal.PtrToStringAnsi(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);
}
