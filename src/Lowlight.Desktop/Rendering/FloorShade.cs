using System.Numerics;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Darkening baked once per level where walls, crates and lockers meet the floor: the footprints of everything that
/// stands on the floor, blurred out by about half a metre. Light never reaches far into those corners, so a room
/// reads as solid instead of boxes laid on a sheet. Values are brightness factors 0..1 (1: open floor).
/// </summary>
public sealed class FloorShade
{
    public const float TexelsPerMetre = 8f;
    const int MaxSide = 1024;
    const float MarginMetres = 2f;
    const float ReachMetres = 0.5f;
    /// <summary>How dark the floor gets right beside a wall.</summary>
    public const float Depth = 0.6f;

    public Vector2 Origin { get; private init; }
    public Vector2 SizeMetres { get; private init; }
    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Pixels { get; private init; } = [];

    /// <summary>A footprint on the floor: the x and z extents of something standing there (engine space).</summary>
    public readonly record struct Footprint(float MinX, float MinZ, float MaxX, float MaxZ);

    /// <summary>The shade of these footprints; null when there are none.</summary>
    public static FloorShade? Bake(IReadOnlyList<Footprint> footprints)
    {
        if (footprints.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in footprints)
        {
            min = Vector2.Min(min, new Vector2(f.MinX, f.MinZ));
            max = Vector2.Max(max, new Vector2(f.MaxX, f.MaxZ));
        }
        min -= new Vector2(MarginMetres);
        max += new Vector2(MarginMetres);
        var perMetre = MathF.Min(TexelsPerMetre, MaxSide / MathF.Max(max.X - min.X, max.Y - min.Y));
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * perMetre));
        var height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * perMetre));

        var cover = new float[width * height];
        foreach (var f in footprints)
        {
            var x0 = Math.Clamp((int)MathF.Floor((f.MinX - min.X) * perMetre), 0, width);
            var x1 = Math.Clamp((int)MathF.Ceiling((f.MaxX - min.X) * perMetre), 0, width);
            var z0 = Math.Clamp((int)MathF.Floor((f.MinZ - min.Y) * perMetre), 0, height);
            var z1 = Math.Clamp((int)MathF.Ceiling((f.MaxZ - min.Y) * perMetre), 0, height);
            for (var z = z0; z < z1; z++)
                for (var x = x0; x < x1; x++) cover[z * width + x] = 1f;
        }
        // Two box blurs make a soft falloff close to a bell.
        var radius = Math.Max(1, (int)MathF.Round(ReachMetres * perMetre / 2f));
        for (var pass = 0; pass < 2; pass++)
        {
            cover = Blur(cover, width, height, radius, horizontal: true);
            cover = Blur(cover, width, height, radius, horizontal: false);
        }
        var pixels = new byte[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(255f * (1f - Depth * MathF.Min(1f, cover[i] * 1.6f)) + 0.5f);
        return new FloorShade
        {
            Origin = min, SizeMetres = new Vector2(width / perMetre, height / perMetre),
            Width = width, Height = height, Pixels = pixels,
        };
    }

    /// <summary>The factor at a floor point (engine x, z); 1 outside the baked area.</summary>
    public float At(float x, float z)
    {
        var px = (int)MathF.Floor((x - Origin.X) / SizeMetres.X * Width);
        var pz = (int)MathF.Floor((z - Origin.Y) / SizeMetres.Y * Height);
        if (px < 0 || pz < 0 || px >= Width || pz >= Height) return 1f;
        return Pixels[pz * Width + px] / 255f;
    }

    static float[] Blur(float[] source, int width, int height, int radius, bool horizontal)
    {
        var result = new float[source.Length];
        var span = 2 * radius + 1;
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        for (var line = 0; line < lines; line++)
        {
            float Get(int i) => i < 0 || i >= length ? 0f : source[horizontal ? line * width + i : i * width + line];
            var sum = 0f;
            for (var i = -radius; i <= radius; i++) sum += Get(i);
            for (var i = 0; i < length; i++)
            {
                result[horizontal ? line * width + i : i * width + line] = sum / span;
                sum += Get(i + radius + 1) - Get(i - radius);
            }
        }
        return result;
    }
}
