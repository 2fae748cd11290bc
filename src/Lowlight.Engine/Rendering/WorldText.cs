using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// A line of text standing in the world at its object, facing the way the object faces back (a label on a menu
/// panel faces a camera that looks along the panel's forward axis). Drawn only while enabled.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>Height of the letters in world units.</summary>
    [Range(0.001, 100.0)]
    public float Height { get; set; } = 0.3f;
}
