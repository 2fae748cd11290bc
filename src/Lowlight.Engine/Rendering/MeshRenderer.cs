using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

public enum PrimitiveShape { Cube, Sphere, Capsule, Cylinder, Plane, Quad }

/// <summary>Draws a primitive shape at its object, scaled by the object's scale, in a named material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    /// <summary>A material of content/materials.json; null draws the renderer's default grey.</summary>
    public Material? Material { get; set; }
}
