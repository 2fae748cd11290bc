using System.Numerics;
using Lowlight.Engine;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// A gentle darkening towards the corners of the view, drawn over the world and under the texts: the eye rests
/// on the middle, where the player is, and the edges sink into the dark.
/// </summary>
public sealed unsafe class Vignette : IDisposable
{
    const int Side = 128;
    /// <summary>How dark the very corners get (0..1 of black).</summary>
    public const float CornerDarkness = 0.55f;

    readonly Texture2D texture;

    public Vignette()
    {
        var alpha = Alphas();
        var pixels = new byte[Side * Side * 2];
        for (var i = 0; i < alpha.Length; i++) pixels[i * 2 + 1] = alpha[i];
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>The darkness of each pixel of the picture: none in the middle, <see cref="CornerDarkness"/> in the corners.</summary>
    public static byte[] Alphas()
    {
        var alpha = new byte[Side * Side];
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            var u = (x + 0.5f) / Side * 2f - 1f;
            var v = (y + 0.5f) / Side * 2f - 1f;
            var d = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
            var t = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
            alpha[y * Side + x] = (byte)(255f * CornerDarkness * t * t * (3f - 2f * t) + 0.5f);
        }
        return alpha;
    }

    public void Draw(ScreenSize screen) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, Side, Side), new Rectangle(0, 0, screen.Width, screen.Height),
            Vector2.Zero, 0f, Color.White);

    public void Dispose() => Raylib.UnloadTexture(texture);
}
