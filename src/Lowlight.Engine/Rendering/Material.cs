using System.Numerics;

namespace Lowlight.Engine;

/// <summary>A named surface look from content/materials.json.</summary>
public sealed record Material(string Name, Vector4 Color, Vector3 Emission, float Roughness)
{
    public override string ToString() => Name;
}
