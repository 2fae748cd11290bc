namespace Lowlight.Engine.Rendering;

/// <summary>The size of the game's view in pixels; the desktop sets it from its window, headless runs keep the default.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static ScreenSize Default { get; } = new(1280, 720);
}
