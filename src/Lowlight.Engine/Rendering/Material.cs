using System.Numerics;

namespace Lowlight.Engine.Rendering;

/// <summary>
/// A named surface look from content/materials.json. <paramref name="Grid"/> darkens the surface along every whole
/// world metre by that fraction (floors show their scale that way). <paramref name="Pattern"/> names the surface
/// detail the desktop paints over the colour (<see cref="Patterns"/>); none is plain.
/// </summary>
public sealed record Material(string Name, Vector4 Color, Vector3 Emission, float Roughness, float Grid = 0f, string? Pattern = null)
{
    /// <summary>The surface details a material may name.</summary>
    public static readonly IReadOnlyList<string> Patterns = ["concrete", "tiles", "metal", "hazard", "screen", "crate", "lamp"];

    public override string ToString() => Name;
}
