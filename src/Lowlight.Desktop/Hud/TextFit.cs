using System.Numerics;

namespace Lowlight.Desktop.Hud;

/// <summary>How wide and tall a text is drawn at a size (pixels) and letter spacing; the window measures with its font.</summary>
public delegate Vector2 TextMeasure(string text, float size, float spacing);

/// <summary>Texts made to fit a width: shrunk a little, or broken into lines at spaces.</summary>
public static class TextFit
{
    /// <summary>The size <paramref name="size"/> or, if the text would be wider than <paramref name="width"/> at it, the size at which it is not.</summary>
    public static float Size(TextMeasure measure, string text, float size, float width, float spacing = 1f)
    {
        var wide = measure(text, size, spacing).X;
        if (wide <= width || wide <= 0f) return size;
        // Spacing does not shrink with the letters, so one step may leave it a hair wide: a second step closes it.
        var fitted = size * width / wide;
        var again = measure(text, fitted, spacing).X;
        return again <= width || again <= 0f ? fitted : fitted * width / again;
    }

    /// <summary>
    /// The text broken at spaces into lines no wider than <paramref name="width"/> at <paramref name="size"/>; a single
    /// word wider than that stays whole on its own line (the caller shrinks it).
    /// </summary>
    /// <remarks>A <paramref name="separator"/> other than a space keeps phrases whole ("Esc or B back").</remarks>
    public static List<string> Wrap(TextMeasure measure, string text, float size, float width, float spacing = 1f, string separator = " ")
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var longer = line.Length == 0 ? word : line + separator + word;
            if (line.Length > 0 && measure(longer, size, spacing).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line);
        return lines;
    }
}
