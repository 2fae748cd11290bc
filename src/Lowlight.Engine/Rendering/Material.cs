using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// A named surface look from content/materials.json. <paramref name="Grid"/> darkens the surface along every whole
/// world metre by that fraction (floors show their scale that way).
/// </summary>
public sealed record Material(string Name, Vector4 Color, Vector3 Emission, float Roughness, float Grid = 0f)
{
    public override string ToString() => Name;
}
