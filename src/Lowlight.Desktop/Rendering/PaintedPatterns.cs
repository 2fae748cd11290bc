using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The pattern pictures with their whole mip chains, painted on the cores while the window opens and the first
/// scene loads: painting is most of the renderer's start-up, and none of it needs OpenGL. The pictures never change,
/// so one painting serves every renderer of the process.
/// </summary>
public static class PaintedPatterns
{
    static readonly Lazy<Task<IReadOnlyDictionary<string, MipChain>>> painting = new(() => Task.Run(PaintAll));

    /// <summary>Starts the painting on other threads; call it before the window opens.</summary>
    public static void Start() => _ = painting.Value;

    /// <summary>Every pattern's picture, waiting for the painting when it has not finished yet.</summary>
    public static IReadOnlyDictionary<string, MipChain> All => painting.Value.GetAwaiter().GetResult();

    static IReadOnlyDictionary<string, MipChain> PaintAll()
    {
        var names = Material.Patterns;
        var chains = new MipChain[names.Count];
        Parallel.For(0, names.Count, i => chains[i] = MipChain.Of(SurfaceTextures.HalfLinear(SurfacePatterns.Paint(names[i])), SurfacePatterns.Size));
        var result = new Dictionary<string, MipChain>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++) result[names[i]] = chains[i];
        return result;
    }
}

/// <summary>
/// A square RGB picture followed by each of its halvings down to one pixel, as OpenGL takes a texture's levels in
/// one upload; each level averages the four pixels beneath it, as the driver's own mipmaps do.
/// </summary>
public sealed class MipChain
{
    MipChain(byte[] pixels, int size, int levels) => (Pixels, Size, Levels) = (pixels, size, levels);

    public byte[] Pixels { get; }
    public int Size { get; }
    public int Levels { get; }

    public static MipChain Of(byte[] rgb, int size)
    {
        var levels = 1;
        var total = size * size;
        for (var s = size; s > 1; s /= 2) { levels++; total += (s / 2) * (s / 2); }
        var pixels = new byte[total * 3];
        rgb.AsSpan(0, size * size * 3).CopyTo(pixels);
        var from = 0;
        var to = size * size * 3;
        for (var s = size; s > 1; s /= 2)
        {
            var half = s / 2;
            for (var y = 0; y < half; y++)
            for (var x = 0; x < half; x++)
            for (var c = 0; c < 3; c++)
            {
                int At(int px, int py) => pixels[from + (py * s + px) * 3 + c];
                var sum = At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1);
                pixels[to + (y * half + x) * 3 + c] = (byte)((sum + 2) / 4);
            }
            from = to;
            to += half * half * 3;
        }
        return new MipChain(pixels, size, levels);
    }
}
