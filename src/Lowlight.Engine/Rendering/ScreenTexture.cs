using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>A rectangle in screen pixels, from the top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>A picture drawn over the view, tinted by a colour whose alpha sets how opaque it is. Drawn only while enabled.</summary>
public sealed class ScreenTexture : Component
{
    /// <summary>The picture's name: a texture the renderer draws by code ("white", "button_shoot" ...).</summary>
    public string Texture { get; set; } = "white";
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    [Range(0f, 1f)]
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>Where it is drawn, in screen pixels from the top left.</summary>
    public PixelRect PixelInset { get; set; }

    [Range(0f, 1f)]
    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = MathUtil.Clamp01(value) };
    }
}
