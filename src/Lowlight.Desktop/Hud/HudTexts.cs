using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Hud;

/// <summary>A text of the HUD where it is drawn: its top left, size and spacing, and the box it must stay inside.</summary>
public readonly record struct PlacedText(string Text, Vector2 At, float Size, float Spacing, Rectangle Room);

/// <summary>
/// Where each of the HUD's texts goes at any window size and text size, apart from any drawing, so a test can
/// check every one against its box: each is shrunk or wrapped to stay within the window's margins (and a banner's
/// text within its banner) rather than run off.
/// </summary>
public static class HudTexts
{
    public const string SneakingText = "SNEAKING";

    /// <summary>The window less its margins: what every HUD text stays inside.</summary>
    public static Rectangle Inside(ScreenSize screen, HudLayout l) => new(l.Margin * 0.5f, l.Margin * 0.5f, screen.Width - l.Margin, screen.Height - l.Margin);

    /// <summary>The alarm banner and its text, centred at the top.</summary>
    public static (Rectangle Banner, PlacedText Text) Banner(ScreenSize screen, HudLayout l, TextMeasure measure, string text)
    {
        var room = screen.Width - 2f * l.Margin;
        var size = TextFit.Size(measure, text, l.BannerTextSize, room - 2f * l.Unit);
        var measured = measure(text, size, 1f);
        var width = MathF.Min(room, measured.X + 6f * l.Unit);
        var rect = new Rectangle((screen.Width - width) / 2f, l.BannerTop, width, l.BannerHeight);
        return (rect, new PlacedText(text, new Vector2(rect.X + (rect.Width - measured.X) / 2f, rect.Y + (rect.Height - measured.Y) / 2f), size, 1f, rect));
    }

    public static PlacedText Spotted(ScreenSize screen, HudLayout l, TextMeasure measure, string text)
    {
        var size = TextFit.Size(measure, text, l.BannerTextSize * 1.3f, screen.Width - 2f * l.Margin, 2f);
        var measured = measure(text, size, 2f);
        return new PlacedText(text, new Vector2((screen.Width - measured.X) / 2f, l.BannerTop + l.BannerHeight + 1.5f * l.Unit), size, 2f, Inside(screen, l));
    }

    /// <summary>"HEALTH  n" over the health bar.</summary>
    public static PlacedText HealthLabel(ScreenSize screen, HudLayout l, TextMeasure measure, string text)
    {
        var size = TextFit.Size(measure, text, l.LabelSize, screen.Width * 0.5f - 2f * l.Margin);
        return new PlacedText(text, l.HealthCorner - new Vector2(0f, size * 1.15f), size, 1f, Inside(screen, l));
    }

    /// <summary>The charges' label, right-aligned over the pips at <paramref name="top"/>.</summary>
    public static PlacedText ChargesLabel(ScreenSize screen, HudLayout l, TextMeasure measure, string text, float top)
    {
        var size = TextFit.Size(measure, text, l.LabelSize, screen.Width * 0.5f - 2f * l.Margin);
        var measured = measure(text, size, 1f);
        return new PlacedText(text, new Vector2(l.ChargesRight.X - measured.X, top - size * 1.15f), size, 1f, Inside(screen, l));
    }

    /// <summary>The line that says the sneak toggle is on, over the health label.</summary>
    public static PlacedText Sneaking(ScreenSize screen, HudLayout l, TextMeasure measure)
    {
        var size = l.LabelSize;
        return new PlacedText(SneakingText, l.HealthCorner - new Vector2(0f, size * 2.5f), size, 1f, Inside(screen, l));
    }

    /// <summary>The title, what happened (wrapped), and the retry line, in a dark band across the middle.</summary>
    public static (Rectangle Band, List<PlacedText> Texts) Death(ScreenSize screen, HudLayout l, TextMeasure measure, string title, string cause, string? retry)
    {
        var width = screen.Width - 2f * l.Margin;
        var titleSize = TextFit.Size(measure, title, l.DeathSize, width, 3f);
        var causeSize = l.LabelSize * 1.3f;
        var causeLines = TextFit.Wrap(measure, cause, causeSize, width);
        foreach (var line in causeLines) causeSize = MathF.Min(causeSize, TextFit.Size(measure, line, causeSize, width));
        var retrySize = retry == null ? 0f : TextFit.Size(measure, retry, l.LabelSize, width);
        var titleHigh = measure(title, titleSize, 3f).Y;
        var causeHigh = measure("Ag", causeSize, 1f).Y;
        var height = titleHigh + l.Unit + causeLines.Count * causeHigh + (retry == null ? 0f : l.Unit * 1.2f + measure(retry, retrySize, 1f).Y);
        var band = new Rectangle(0f, 0f, screen.Width, height + titleHigh * 0.6f);
        band.Y = (screen.Height - band.Height) / 2f;
        var texts = new List<PlacedText>();
        var y = band.Y + titleHigh * 0.3f;
        texts.Add(Centred(screen, measure, title, titleSize, 3f, y, band));
        y += titleHigh + l.Unit;
        foreach (var line in causeLines)
        {
            texts.Add(Centred(screen, measure, line, causeSize, 1f, y, band));
            y += causeHigh;
        }
        if (retry != null) texts.Add(Centred(screen, measure, retry, retrySize, 1f, y + l.Unit * 1.2f, band));
        return (band, texts);
    }

    /// <summary>The captions, newest at the bottom, stacked up from over the health bar's row, centred.</summary>
    public static List<(Rectangle Backing, PlacedText Text)> Captions(ScreenSize screen, HudLayout l, TextMeasure measure, IReadOnlyList<string> lines)
    {
        var placed = new List<(Rectangle, PlacedText)>();
        var size = l.LabelSize * 1.1f;
        var pad = size * 0.35f;
        var bottom = l.HealthCorner.Y - l.LabelSize * 3.2f;
        var width = screen.Width - 2f * l.Margin;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            var fitted = TextFit.Size(measure, lines[i], size, width - 2f * pad);
            var m = measure(lines[i], fitted, 1f);
            var back = new Rectangle((screen.Width - m.X) / 2f - pad, bottom - m.Y - pad * 2f, m.X + 2f * pad, m.Y + 2f * pad);
            // Captions that would climb into the banner are left out: the newest are kept.
            if (back.Y < l.BannerTop + l.BannerHeight * 2f) break;
            placed.Insert(0, (back, new PlacedText(lines[i], new Vector2(back.X + pad, back.Y + pad), fitted, 1f, back)));
            bottom = back.Y - pad * 0.6f;
        }
        return placed;
    }

    /// <summary>The level's name as shown (capitals), where it starts, and its underline: as wide as the text shown, within the margins.</summary>
    public static (PlacedText Text, Rectangle Underline) Name(string name, ScreenSize screen, HudLayout l, TextMeasure measure)
    {
        var text = name.ToUpperInvariant();
        var size = TextFit.Size(measure, text, l.NameSize, screen.Width - 2f * l.Margin, 2f);
        var measured = measure(text, size, 2f);
        var y = screen.Height * 0.22f;
        var line = MathF.Min(measured.X, screen.Width - 2f * l.Margin);
        return (new PlacedText(text, new Vector2((screen.Width - measured.X) / 2f, y), size, 2f, Inside(screen, l)),
            new Rectangle((screen.Width - line) / 2f, y + measured.Y + l.Unit, line, MathF.Max(1f, l.Unit * 0.3f)));
    }

    static PlacedText Centred(ScreenSize screen, TextMeasure measure, string text, float size, float spacing, float y, Rectangle room) =>
        new(text, new Vector2((screen.Width - measure(text, size, spacing).X) / 2f, y), size, spacing, room);
}
