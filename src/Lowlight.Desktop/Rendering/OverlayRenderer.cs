using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Ads;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Screen textures and texts over the 3D view. Pictures that cover the whole view (the fader) go on top of the
/// game's texts and the HUD, so a fade to black hides them too; smaller pictures (on-screen buttons) go under the
/// texts. A full-screen advertisement (everything under an <see cref="AdCard"/>) goes above all of that, its
/// pictures then its texts, so nothing of the game shows through it.
/// </summary>
public sealed class OverlayRenderer : IDisposable
{
    const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const int FontBaseSize = 64;

    readonly List<ScreenTexture> textures = new();
    readonly ScreenTexts placer = new();
    readonly Hud.TextMeasure measure;
    readonly Dictionary<string, string> buttonLabels = new(StringComparer.Ordinal);
    readonly Font font;
    readonly bool ownFont;

    public OverlayRenderer()
    {
        ownFont = File.Exists(FontFile);
        font = ownFont ? Raylib.LoadFontEx(FontFile, FontBaseSize, null!, 0) : Raylib.GetFontDefault();
        if (ownFont) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var drawn = font;
        measure = (text, size, spacing) => Raylib.MeasureTextEx(drawn, text, size, spacing);
    }

    /// <summary>How much larger than written the texts are drawn (the player's text size), as far as their panels hold them.</summary>
    public float TextScale { get; set; } = 1f;

    public Font Font => font;

    /// <summary>Draws the overlay; <paramref name="underCover"/> (the HUD) goes over the texts and under the fader.</summary>
    public void Draw(Scene scene, ScreenSize screen, Action? underCover = null)
    {
        scene.FindComponents(textures);
        var texts = placer.Place(scene, screen, TextScale, measure, IsAdvert);
        WorldLabels(texts);
        Pictures(screen, coveringScreen: false, advert: false);
        Texts(texts, advert: false);
        underCover?.Invoke();
        Pictures(screen, coveringScreen: true, advert: false);
        Pictures(screen, coveringScreen: true, advert: true);
        Pictures(screen, coveringScreen: false, advert: true);
        Texts(texts, advert: true);
    }

    /// <summary>World texts (menu button labels, board texts) are drawn under everything else, as part of the view.</summary>
    void WorldLabels(IReadOnlyList<ScreenTexts.Placed> texts)
    {
        foreach (var t in texts)
            if (t.World) Raylib.DrawTextEx(font, t.Text, t.At, t.Size, 1f, SceneRenderer.ToColor(t.Color));
    }

    void Texts(IReadOnlyList<ScreenTexts.Placed> texts, bool advert)
    {
        foreach (var t in texts)
            if (!t.World && t.Advert == advert) Text(t);
    }

    void Pictures(ScreenSize screen, bool coveringScreen, bool advert)
    {
        foreach (var t in textures)
        {
            if (!t.IsActiveAndEnabled || IsAdvert(t.SceneObject) != advert) continue;
            var rect = Rect(t, screen);
            if (CoversScreen(rect, screen) == coveringScreen) Picture(t, rect);
        }
    }

    /// <summary>Part of a full-screen advertisement: the object or one above it carries the card.</summary>
    public static bool IsAdvert(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<AdCard>() != null) return true;
        return false;
    }

    /// <summary>A picture without a rectangle covers the whole view.</summary>
    public static PixelRect Rect(ScreenTexture t, ScreenSize screen) =>
        t.PixelInset.Width > 0f && t.PixelInset.Height > 0f ? t.PixelInset : new PixelRect(0f, 0f, screen.Width, screen.Height);

    static bool CoversScreen(PixelRect r, ScreenSize screen) =>
        r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.Width && r.Y + r.Height >= screen.Height;

    void Picture(ScreenTexture t, PixelRect r)
    {
        if (t.Color.W <= 0f) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var colour = SceneRenderer.ToColor(t.Color);
        // A picture named button_NAME is an on-screen button, a rounded pad with NAME on it (button_NAME_pressed: the
        // same pad held down, filled brighter); any other is a flat block.
        const string buttonPrefix = "button_";
        const string pressedSuffix = "_pressed";
        if (t.Texture.StartsWith(buttonPrefix, StringComparison.Ordinal))
        {
            var pressed = t.Texture.EndsWith(pressedSuffix, StringComparison.Ordinal);
            Raylib.DrawRectangleRounded(rect, 0.35f, 8, colour with { A = (byte)(colour.A * (pressed ? 1f : 0.6f)) });
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, 2f, colour);
            if (!buttonLabels.TryGetValue(t.Texture, out var label))
                buttonLabels[t.Texture] = label = t.Texture[buttonPrefix.Length..(pressed ? t.Texture.Length - pressedSuffix.Length : t.Texture.Length)].ToUpperInvariant();
            var size = Hud.TextFit.Size(measure, label, MathF.Min(r.Height * 0.35f * TextScale, 28f * TextScale), r.Width * 0.85f);
            var measured = Raylib.MeasureTextEx(font, label, size, 1f);
            Raylib.DrawTextEx(font, label, new Vector2(r.X + (r.Width - measured.X) / 2f, r.Y + (r.Height - measured.Y) / 2f), size, 1f, Color.White);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, colour);
        }
    }

    void Text(ScreenTexts.Placed text)
    {
        var colour = SceneRenderer.ToColor(text.Color);
        Raylib.DrawTextEx(font, text.Text, text.At + new Vector2(2f, 2f), text.Size, 1f, new Color(0, 0, 0, (int)(colour.A * 0.6f)));
        Raylib.DrawTextEx(font, text.Text, text.At, text.Size, 1f, colour);
    }

    /// <summary>
    /// The top left of a text of <paramref name="measured"/> pixels centred at <paramref name="place"/> (pixels from
    /// the screen centre, y up). A text placed for a taller or wider window than this one is pulled in to stay
    /// <see cref="EdgeMargin"/> inside its edge, so it is not lost off a small window; one wider than the window is centred.
    /// </summary>
    public static Vector2 TextCorner(Vector2 place, Vector2 measured, ScreenSize screen)
    {
        var at = new Vector2(screen.Width / 2f + place.X - measured.X / 2f, screen.Height / 2f - place.Y - measured.Y / 2f);
        return new Vector2(Inside(at.X, measured.X, screen.Width), Inside(at.Y, measured.Y, screen.Height));
    }

    public const float EdgeMargin = 8f;

    static float Inside(float start, float length, float screen)
    {
        var last = screen - EdgeMargin - length;
        return last < EdgeMargin ? (screen - length) / 2f : Math.Clamp(start, EdgeMargin, last);
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
