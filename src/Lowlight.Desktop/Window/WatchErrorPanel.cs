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

    public static void Draw(string error, bool lastGoodRunning, ScreenSize screen, Font font)
    {
        var unit = HudLayout.For(screen).Unit;
        var text = MathF.Max(HudLayout.SmallestText + 2f, 2.5f * unit);
        var margin = MathF.Max(12f, 3f * unit);
        var pad = text * 0.8f;
        var width = screen.Width - 2f * margin;
        var lines = Lines(error, width - 2f * pad, s => Raylib.MeasureTextEx(font, s, text, 1f).X);
        var lineHeight = text * 1.3f;
        var top = MathF.Max(margin, 12.5f * unit); // below the HUD's banner and the pause button
        var height = 2f * pad + text * 1.4f + lineHeight * (lines.Count + 1.2f);
        var panel = new Rectangle(margin, top, width, height);
        var accent = new Color(240, 170, 60, 255);
        Raylib.DrawRectangleRec(panel, new Color(18, 12, 10, 235));
        Raylib.DrawRectangleLinesEx(panel, MathF.Max(2f, unit * 0.3f), accent);
        var y = top + pad;
        Raylib.DrawTextEx(font, Title, new Vector2(margin + pad, y), text * 1.3f, 1f, accent);
        y += text * 1.4f + lineHeight * 0.2f;
        Raylib.DrawTextEx(font, lastGoodRunning ? Subtitle : FirstSubtitle, new Vector2(margin + pad, y), text, 1f, new Color(200, 200, 205, 255));
        y += lineHeight * 1.2f;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(font, line, new Vector2(margin + pad, y), text, 1f, new Color(250, 236, 220, 255));
            y += lineHeight;
        }
    }

    /// <summary>
    /// The error broken into lines that fit <paramref name="width"/> as <paramref name="measure"/> measures them: at
    /// spaces where it can, after a '/' inside a long path, anywhere in a word longer than a line.
    /// </summary>
    public static List<string> Lines(string error, float width, Func<string, float> measure)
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
        if (lines.Count > MaxLines)
        {
            var hidden = lines.Count - (MaxLines - 1);
            lines.RemoveRange(MaxLines - 1, hidden);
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
