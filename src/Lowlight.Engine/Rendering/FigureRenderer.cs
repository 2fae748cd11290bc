using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// Draws its object as a person built from primitives (legs, torso, head, arms), feet at the object's position,
/// facing its forward axis. The limbs follow the pose of the <see cref="Animator"/> on the same object; without one
/// the figure stands still. Only objects that carry this component are drawn as people.
/// </summary>
public sealed class FigureRenderer : Renderer
{
    /// <summary>Body, arms and legs; null draws the renderer's default grey.</summary>
    public Material? Suit { get; set; }
    /// <summary>The head; null draws the renderer's default grey.</summary>
    public Material? Skin { get; set; }
    /// <summary>The gun in the right hand while an aim or hold pose shows it; null draws it dark grey.</summary>
    public Material? Gun { get; set; }
    /// <summary>A glowing band across the front of the head, so others see where this person looks; null draws none.</summary>
    public Material? Visor { get; set; }
    /// <summary>Standing height in metres, feet to the top of the head.</summary>
    [Range(0.1f, 10f)]
    public float Height { get; set; } = 1.8f;
}
