using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// A line of text over the view. Its object's local position is its place in pixels from the centre of the screen
/// (x right, y up), so moving the object moves the text. Drawn only while enabled.
/// </summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>Height of the letters in pixels.</summary>
    [Range(1f, 1000f)]
    public float FontSize { get; set; } = 28f;

    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = MathUtil.Clamp01(value) };
    }
}
