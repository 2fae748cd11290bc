using System.Numerics;
using Raylib_cs;
using Lowlight.Desktop.Hud;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Window;

/// <summary>
/// The panel over the game while an edited level's last save could not be loaded: what went wrong, naming the file
/// and line, and that the last good version is what is running.
/// </summary>
public static class WatchErrorPanel
{
    public const string Title = "THE SAVE DID NOT LOAD";
    public const string Subtitle = "The last good version keeps running. Fix the file and save again.";
    /// <summary>Said instead when the level has not built once in this run.</summary>
    public const string FirstSubtitle = "The level has not loaded yet. Fix the file and save again.";
    /// <summary>More lines than this are cut, with a count of what is left out.</summary>
    public const int MaxLines = 12;

    /// <summary>The panel and its texts, the texts <paramref name="textScale"/> times their size as every text the player reads.</summary>
    public readonly record struct PanelLayout(Rectangle Panel, float Border, IReadOnlyList<PlacedText> Texts, int TitleLines, int SubtitleLines);

    public static void Draw(string error, bool lastGoodRunning, ScreenSize screen, Font font, float textScale = 1f)
    {
        var l = Layout(error, lastGoodRunning, screen, textScale, (s, size, spacing) => Raylib.MeasureTextEx(font, s, size, spacing));
        var accent = new Color(240, 170, 60, 255);
        Raylib.DrawRectangleRec(l.Panel, new Color(18, 12, 10, 235));
        Raylib.DrawRectangleLinesEx(l.Panel, l.Border, accent);
        for (var i = 0; i < l.Texts.Count; i++)
        {
            var t = l.Texts[i];
            var colour = i < l.TitleLines ? accent : i < l.TitleLines + l.SubtitleLines ? new Color(200, 200, 205, 255) : new Color(250, 236, 220, 255);
            Raylib.DrawTextEx(font, t.Text, t.At, t.Size, t.Spacing, colour);
        }
    }

    /// <summary>
    /// Where the title, the line under it and the error's lines go: the panel spans the window below the HUD's banner
    /// and the pause button, and the error is cut to the lines that fit above the window's bottom edge.
    /// </summary>
    public static PanelLayout Layout(string error, bool lastGoodRunning, ScreenSize screen, float textScale, TextMeasure measure)
    {
        var unit = HudLayout.For(screen).Unit;
        var text = MathF.Max(HudLayout.SmallestText + 2f, 2.5f * unit) * textScale;
        var title = text * 1.3f;
        var margin = MathF.Max(12f, 3f * unit);
        var pad = text * 0.8f;
        var width = screen.Width - 2f * margin;
        var inner = width - 2f * pad;
        var lineHeight = text * 1.3f;
        var top = MathF.Max(margin, 12.5f * unit); // below the HUD's banner and the pause button
        var subtitle = lastGoodRunning ? Subtitle : FirstSubtitle;
        // The title and the line under it wrap too: at the largest text a small window cannot hold them on one line.
        var titleLines = Lines(Title, inner, s => measure(s, title, 1f).X, int.MaxValue);
        var subtitleLines = Lines(subtitle, inner, s => measure(s, text, 1f).X, int.MaxValue);
        var head = titleLines.Count * title * 1.1f + lineHeight * 0.2f + subtitleLines.Count * lineHeight + lineHeight * 0.2f;
        var room = (screen.Height - margin - top - 2f * pad - head) / lineHeight;
        var lines = Lines(error, inner, s => measure(s, text, 1f).X, Math.Clamp((int)room, 1, MaxLines));
        var height = 2f * pad + head + lineHeight * lines.Count;
        var panel = new Rectangle(margin, top, width, height);

        var texts = new List<PlacedText>();
        var y = top + pad;
        foreach (var line in titleLines)
        {
            texts.Add(new PlacedText(line, new Vector2(margin + pad, y), title, 1f, panel));
            y += title * 1.1f;
        }
        y += lineHeight * 0.2f;
        foreach (var line in subtitleLines)
        {
            texts.Add(new PlacedText(line, new Vector2(margin + pad, y), text, 1f, panel));
            y += lineHeight;
        }
        y += lineHeight * 0.2f;
        foreach (var line in lines)
        {
            texts.Add(new PlacedText(line, new Vector2(margin + pad, y), text, 1f, panel));
            y += lineHeight;
        }
        return new PanelLayout(panel, MathF.Max(2f, unit * 0.3f), texts, titleLines.Count, subtitleLines.Count);
    }

    /// <summary>
    /// The error broken into lines that fit <paramref name="width"/> as <paramref name="measure"/> measures them: at
    /// spaces where it can, after a '/' inside a long path, anywhere in a word longer than a line.
    /// </summary>
    public static List<string> Lines(string error, float width, Func<string, float> measure, int maxLines = MaxLines)
    {
        var lines = new List<string>();
        foreach (var paragraph in error.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined) <= width) { line = joined; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > width)
                {
                    var cut = Fitting(line, width, measure);
                    var slash = line.LastIndexOf('/', cut - 1);
                    if (slash > 0) cut = slash + 1;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        if (lines.Count > maxLines)
        {
            var hidden = lines.Count - (maxLines - 1);
            lines.RemoveRange(maxLines - 1, hidden);
            lines.Add($"... and {hidden} more lines (the whole text is in the log)");
        }
        return lines;
    }

    /// <summary>How many of the first characters fit, at least one.</summary>
    static int Fitting(string text, float width, Func<string, float> measure)
    {
        var n = 1;
        while (n < text.Length && measure(text[..(n + 1)]) <= width) n++;
        return n;
    }
}
