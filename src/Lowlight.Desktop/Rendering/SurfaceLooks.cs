using System.Numerics;
using Lowlight.Engine;

namespace Lowlight.Desktop.Rendering;

/// <summary>A colour (with alpha), a glow and a roughness: what the shader needs of a surface.</summary>
public readonly record struct SurfaceLook(Vector4 Color, Vector3 Emission, float Roughness, float Grid = 0f)
{
    /// <summary>How much darker the metre lines of a floor are.</summary>
    public const float FloorGrid = 0.25f;
    public const string FloorMaterial = "floor";

    /// <summary>A material's look; the floor material has its metre lines wherever it is used.</summary>
    public static SurfaceLook Of(Material m) => new(m.Color, m.Emission, m.Roughness, m.Name == FloorMaterial ? FloorGrid : 0f);
    public static readonly SurfaceLook DefaultGrey = new(new Vector4(0.6f, 0.6f, 0.6f, 1f), Vector3.Zero, 0.8f);
    public bool IsTransparent => Color.W < 0.999f;
}

/// <summary>
/// Looks by content material name, for what the scene draws without a material of its own: bare colliders (floors,
/// walls, crates) and characters (suit, skin and gun by the character's tag). A name the content lacks falls back
/// to a fixed colour, so a trimmed content folder still draws.
/// </summary>
public sealed class SurfaceLooks
{
    readonly Dictionary<string, SurfaceLook> byName = new(StringComparer.Ordinal);
    readonly ContentLibrary content;

    public SurfaceLooks(ContentLibrary content) => this.content = content;

    public SurfaceLook Named(string name, SurfaceLook fallback)
    {
        if (byName.TryGetValue(name, out var look)) return look;
        try { look = SurfaceLook.Of(content.GetMaterial(name)); }
        catch (ContentException) { look = fallback; }
        byName[name] = look;
        return look;
    }

    public SurfaceLook Floor => Named(SurfaceLook.FloorMaterial, new(new Vector4(0.32f, 0.33f, 0.35f, 1f), Vector3.Zero, 0.9f, SurfaceLook.FloorGrid));
    public SurfaceLook Wall => Named("wall", new(new Vector4(0.55f, 0.56f, 0.58f, 1f), Vector3.Zero, 0.85f));
    public SurfaceLook Cover => Named("cover", new(new Vector4(0.42f, 0.36f, 0.28f, 1f), Vector3.Zero, 0.8f));
    public SurfaceLook Gun => Named("gun", new(new Vector4(0.1f, 0.1f, 0.12f, 1f), Vector3.Zero, 0.3f));

    /// <summary>A bare box collider: a flat slab is floor, a low block is cover, anything taller is wall.</summary>
    public SurfaceLook ForBox(Vector3 worldSize)
    {
        var footprint = MathF.Min(worldSize.X, worldSize.Z);
        if (worldSize.Y <= 0.25f * footprint && worldSize.Y <= 1.2f) return Floor;
        return worldSize.Y <= 1.6f ? Cover : Wall;
    }

    /// <summary>Suit and skin of a character: the player and the guards by their tags, anyone else in grey.</summary>
    public (SurfaceLook Suit, SurfaceLook Skin) ForCharacter(string tag)
    {
        var skinFallback = new SurfaceLook(new Vector4(0.8f, 0.63f, 0.5f, 1f), Vector3.Zero, 0.8f);
        return tag switch
        {
            "Player" => (Named("player_suit", new(new Vector4(0.15f, 0.18f, 0.22f, 1f), Vector3.Zero, 0.7f)), Named("player_skin", skinFallback)),
            "Enemy" => (Named("guard_uniform", new(new Vector4(0.2f, 0.3f, 0.2f, 1f), Vector3.Zero, 0.7f)), Named("guard_skin", skinFallback)),
            _ => (SurfaceLook.DefaultGrey, skinFallback),
        };
    }
}
