using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Rendering;

/// <summary>A colour (with alpha), a glow, a roughness, metre lines and a pattern: what the shader needs of a surface.</summary>
public readonly record struct SurfaceLook(Vector4 Color, Vector3 Emission, float Roughness, float Grid = 0f, string? Pattern = null)
{
    public static readonly SurfaceLook DefaultGrey = new(new Vector4(0.6f, 0.6f, 0.6f, 1f), Vector3.Zero, 0.8f);
    /// <summary>A gun whose figure names no material for it.</summary>
    public static readonly SurfaceLook DefaultGun = new(new Vector4(0.1f, 0.1f, 0.12f, 1f), Vector3.Zero, 0.3f);

    /// <summary>A material's look; a renderer without one draws <paramref name="fallback"/>, grey unless given.</summary>
    public static SurfaceLook Of(Material? m, SurfaceLook? fallback = null) =>
        m == null ? fallback ?? DefaultGrey : new(m.Color, m.Emission, m.Roughness, m.Grid, m.Pattern);

    /// <summary>The cut through the walls, seen from above: dark and plain, the cap a shade lighter than the core.</summary>
    public static readonly SurfaceLook WallCap = new(new Vector4(0.1f, 0.105f, 0.115f, 1f), Vector3.Zero, 0.9f);
    public static readonly SurfaceLook WallCore = new(new Vector4(0.045f, 0.048f, 0.058f, 1f), Vector3.Zero, 1f);

    /// <summary>The look of a merged part of a box of <paramref name="look"/> (see <see cref="MergedBoxes"/>).</summary>
    public static SurfaceLook OfPart(SurfaceLook look, MergedBoxes.PartKind kind) => kind switch
    {
        MergedBoxes.PartKind.Cap => WallCap,
        MergedBoxes.PartKind.Core => WallCore,
        _ => look,
    };

    public bool IsTransparent => Color.W < 0.999f;

    /// <summary>
    /// The rim a character in this suit gets: the suit's own hue, brightened, so the player and the guards keep
    /// their colours as outlines in the dark.
    /// </summary>
    public Vector3 Rim()
    {
        var c = new Vector3(Color.X, Color.Y, Color.Z);
        var peak = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        return peak <= 0f ? new Vector3(0.1f) : c / peak * 0.28f;
    }
}
