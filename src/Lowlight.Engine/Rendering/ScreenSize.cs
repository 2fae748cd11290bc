namespace Lowlight.Engine;

/// <summary>The size of the view in pixels; the window keeps it current, headless runs keep the default.</summary>
public sealed class ScreenSize
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
