using System.Numerics;

namespace Lowlight.Engine;

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>An image drawn over the view in a pixel rectangle, tinted by a colour; drawn only while enabled.</summary>
public sealed class ScreenTexture : Component
{
    /// <summary>The image's name; empty draws a plain rectangle of the colour.</summary>
    public string Texture { get; set; } = "";
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    public PixelRect PixelRect { get; set; }
}
