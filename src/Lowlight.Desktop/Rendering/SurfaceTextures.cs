using Raylib_cs;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The pattern pictures on the GPU, painted once at start-up, and the floor shade of the level on show (baked
/// again whenever another scene goes live).
/// </summary>
public sealed unsafe class SurfaceTextures : IDisposable
{
    readonly Dictionary<string, Texture2D> patterns = new(StringComparer.Ordinal);
    Texture2D? shadeTexture;
    Scene? shadedScene;

    public SurfaceTextures()
    {
        White = Upload([255, 255, 255], 1, 1, PixelFormat.UncompressedR8G8B8);
        foreach (var (name, chain) in PaintedPatterns.All) patterns[name] = Upload(chain);
    }

    /// <summary>The picture that leaves a surface as it is.</summary>
    public Texture2D White { get; }

    public FloorShade? Shade { get; private set; }

    public Texture2D ShadeTexture => shadeTexture ?? White;

    /// <summary>The picture of a pattern (white for none) and the metres it spans (0 for none).</summary>
    public (Texture2D Texture, float Metres) Pattern(string? name) =>
        name != null && patterns.TryGetValue(name, out var texture) ? (texture, SurfacePatterns.Metres(name)) : (White, 0f);

    /// <summary>Bakes the floor shade when <paramref name="scene"/> is not the one last baked.</summary>
    public void Follow(Scene scene)
    {
        if (ReferenceEquals(scene, shadedScene)) return;
        shadedScene = scene;
        if (shadeTexture is { } old) Raylib.UnloadTexture(old);
        shadeTexture = null;
        Shade = FloorShade.Bake(FloorFootprints.Of(scene));
        if (Shade != null) shadeTexture = Upload(Shade.Pixels, Shade.Width, Shade.Height, PixelFormat.UncompressedGrayscale);
    }

    /// <summary>
    /// A painted picture (values as seen on screen) turned into the square roots of its linear values, the shader
    /// squaring what it reads: a multiply per pixel instead of a power, and about as fine a step as the painting.
    /// </summary>
    public static byte[] HalfLinear(byte[] painted)
    {
        Span<byte> table = stackalloc byte[256];
        for (var v = 0; v < 256; v++) table[v] = (byte)MathF.Round(255f * MathF.Pow(v / 255f, 1.1f));
        var result = new byte[painted.Length];
        for (var i = 0; i < painted.Length; i++) result[i] = table[painted[i]];
        return result;
    }

    /// <summary>A pattern with the levels painted beside it: software GL makes mipmaps slowly, one texture at a time.</summary>
    static Texture2D Upload(MipChain chain)
    {
        Texture2D texture;
        fixed (byte* data = chain.Pixels)
        {
            var image = new Image { Data = data, Width = chain.Size, Height = chain.Size, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    static Texture2D Upload(byte[] pixels, int width, int height, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in patterns.Values) Raylib.UnloadTexture(texture);
        patterns.Clear();
        if (shadeTexture is { } shade) Raylib.UnloadTexture(shade);
        Raylib.UnloadTexture(White);
    }
}
