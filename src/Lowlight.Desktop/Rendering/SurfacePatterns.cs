namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The surface details painted at start-up, as RGB pictures that repeat without a visible edge. Each covers
/// <see cref="Metres"/> of world space; the shader multiplies a material's colour (and glow) by the picture, so
/// the colour stays the material's and the picture only adds seams, grout, brushing and stripes.
/// </summary>
public static class SurfacePatterns
{
    public const int Size = 256;

    /// <summary>How many metres one picture spans on a surface.</summary>
    public static float Metres(string pattern) => pattern switch
    {
        "concrete" => 2f,
        "tiles" => 1.2f,
        "metal" => 1f,
        "hazard" => 0.8f,
        "screen" => 0.25f,
        "crate" => 1f,
        "lamp" => 0.5f,
        _ => 1f,
    };

    /// <summary>The picture of a pattern: <see cref="Size"/> squared RGB pixels, top row first.</summary>
    public static byte[] Paint(string pattern)
    {
        var pixels = new byte[Size * Size * 3];
        var noise = new TileNoise(pattern.Sum(c => (int)c));
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var u = (x + 0.5f) / Size;
            var v = (y + 0.5f) / Size;
            var (r, g, b) = pattern switch
            {
                "concrete" => Grey(Concrete(u, v, noise)),
                "tiles" => Grey(Tiles(u, v, noise)),
                "metal" => Grey(Metal(u, v, noise)),
                "hazard" => Hazard(u, v, noise),
                "screen" => Screen(u, v),
                "crate" => Grey(Crate(u, v, noise)),
                "lamp" => Grey(Lamp(u, v)),
                _ => (1f, 1f, 1f),
            };
            var i = (y * Size + x) * 3;
            pixels[i] = Byte(r);
            pixels[i + 1] = Byte(g);
            pixels[i + 2] = Byte(b);
        }
        return pixels;
    }

    static (float, float, float) Grey(float v) => (v, v, v);

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>How close a coordinate is to the nearest multiple of <paramref name="step"/>, in picture units.</summary>
    static float ToLine(float t, float step)
    {
        var f = t / step - MathF.Floor(t / step);
        return MathF.Min(f, 1f - f) * step;
    }

    /// <summary>1 on a line of the given half-width, easing to 0 just beyond it.</summary>
    static float Line(float distance, float halfWidth) => 1f - Smooth(halfWidth, halfWidth * 2f, distance);

    static float Smooth(float from, float to, float t)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    // Cast panels 1 m wide and 1 m high in a 2 m picture, with mottled stains and a tie hole near each corner.
    static float Concrete(float u, float v, TileNoise n)
    {
        var shade = 0.86f + 0.1f * n.Fractal(u * 6f, v * 6f, 6, 6) + 0.05f * n.Fractal(u * 24f, v * 24f, 24, 24);
        var seam = MathF.Max(Line(ToLine(u, 0.5f), 0.004f), Line(ToLine(v, 0.5f), 0.004f));
        var holeU = ToLine(u - 0.06f, 0.5f);
        var holeV = ToLine(v - 0.06f, 0.5f);
        var hole = Line(MathF.Sqrt(holeU * holeU + holeV * holeV), 0.006f);
        return shade * (1f - 0.45f * seam) * (1f - 0.35f * hole);
    }

    // Square tiles of 0.6 m (half the picture), grout between, each tile a little lighter or darker than the next.
    static float Tiles(float u, float v, TileNoise n)
    {
        var tileX = (int)MathF.Floor(u * 2f);
        var tileY = (int)MathF.Floor(v * 2f);
        var tone = 0.9f + 0.08f * (TileNoise.Hash(tileX, tileY, 17) - 0.5f) * 2f;
        var speckle = 0.94f + 0.06f * n.Fractal(u * 32f, v * 32f, 32, 32);
        var grout = MathF.Max(Line(ToLine(u, 0.5f), 0.006f), Line(ToLine(v, 0.5f), 0.006f));
        return tone * speckle * (1f - 0.55f * grout);
    }

    // Brushed sheet with an inset panel line and rivets at the panel's corners.
    static float Metal(float u, float v, TileNoise n)
    {
        var brushed = 0.9f + 0.08f * n.Fractal(u * 2f, v * 64f, 2, 64) + 0.03f * n.Fractal(u * 64f, v * 2f, 64, 2);
        var inset = MathF.Max(Line(MathF.Abs(ToLine(u, 1f) - 0.08f), 0.004f), Line(MathF.Abs(ToLine(v, 1f) - 0.08f), 0.004f));
        var rivetU = ToLine(u - 0.04f, 0.5f);
        var rivetV = ToLine(v - 0.04f, 0.5f);
        var rivet = Line(MathF.Sqrt(rivetU * rivetU + rivetV * rivetV), 0.008f);
        return brushed * (1f - 0.4f * inset) * (1f + 0.25f * rivet);
    }

    // Diagonal yellow and black bands, worn a little.
    static (float, float, float) Hazard(float u, float v, TileNoise n)
    {
        var band = (u + v) * 4f; // four stripe pairs per picture along the diagonal: repeats at the edge
        var yellow = Smooth(0.46f, 0.54f, band - MathF.Floor(band)) * (1f - Smooth(0.96f, 1f, band - MathF.Floor(band)));
        var wear = 0.85f + 0.15f * n.Fractal(u * 16f, v * 16f, 16, 16);
        var r = (0.08f + yellow * 0.87f) * wear;
        var g = (0.08f + yellow * 0.68f) * wear;
        var b = (0.07f + yellow * 0.02f) * wear;
        return (r, g, b);
    }

    // Scan lines with a faint pixel grid: a screen's glow is multiplied by this too.
    static (float, float, float) Screen(float u, float v)
    {
        var scan = 0.7f + 0.3f * MathF.Cos(v * MathF.PI * 2f * 32f) * 0.5f + 0.15f;
        var grid = 1f - 0.2f * Line(ToLine(u, 1f / 64f), 0.0015f);
        var bezel = MathF.Max(Line(ToLine(u, 1f), 0.03f), Line(ToLine(v, 1f), 0.03f));
        var s = scan * grid * (1f - 0.85f * bezel);
        return (s, s, s);
    }

    // Boards with dark gaps and a frame round the face.
    static float Crate(float u, float v, TileNoise n)
    {
        var grain = 0.85f + 0.12f * n.Fractal(u * 3f, v * 40f, 3, 40);
        var gap = Line(ToLine(u, 0.25f), 0.004f);
        var frame = 1f - Smooth(0.06f, 0.075f, MathF.Min(ToLine(u, 1f), ToLine(v, 1f)));
        return grain * (1f - 0.5f * gap) * (1f - 0.3f * frame);
    }

    // A bright lens fading to a dim housing, with a grille across it.
    static float Lamp(float u, float v)
    {
        var du = ToLine(u - 0.5f, 1f);
        var dv = ToLine(v - 0.5f, 1f);
        var d = MathF.Sqrt(du * du + dv * dv);
        var lens = 1f - Smooth(0.25f, 0.45f, d);
        var grille = Line(ToLine(u, 0.125f), 0.006f);
        return (0.25f + 0.75f * lens) * (1f - 0.35f * grille);
    }
}

/// <summary>Smooth value noise that repeats at whole periods, so pictures made of it tile.</summary>
public readonly struct TileNoise(int seed)
{
    readonly int seed = seed;

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / (float)0x1000000;
        }
    }

    /// <summary>Noise in 0..1 at (x, y), repeating every <paramref name="periodX"/> and <paramref name="periodY"/> cells.</summary>
    public float Value(float x, float y, int periodX, int periodY)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var s = seed;
        float At(int i, int j) => Hash(Wrap(i, periodX), Wrap(j, periodY), s);
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Three octaves, centred on 0 (about -0.5..0.5).</summary>
    public float Fractal(float x, float y, int periodX, int periodY) =>
        (Value(x, y, periodX, periodY) * 0.57f + Value(x * 2f, y * 2f, periodX * 2, periodY * 2) * 0.29f
            + Value(x * 4f, y * 4f, periodX * 4, periodY * 4) * 0.14f) - 0.5f;

    static int Wrap(int i, int period) => ((i % period) + period) % period;
}
