using System.Buffers.Binary;
using System.Numerics;
using Lowlight.Desktop.Hud;

namespace Lowlight.Desktop.Tests.Hud;

/// <summary>
/// The game's font measured without a window: the advance of each character read from the font file's own tables,
/// at the size the window loads it, so a layout test sees the widths the window will draw. Without the font file
/// (the window then draws its built-in font) every character counts as wide as the widest capitals.
/// </summary>
public static class FontWidths
{
    const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    /// <summary>The size the window loads the font at; every other size is scaled from it.</summary>
    const int BaseSize = 64;

    static readonly Lazy<Dictionary<char, float>?> advances = new(Read);

    public static bool HasFont => advances.Value != null;

    public static readonly TextMeasure Measure = (text, size, spacing) =>
    {
        var table = advances.Value;
        var wide = 0f;
        foreach (var c in text) wide += table != null && table.TryGetValue(c, out var a) ? a : BaseSize * 0.8f;
        return new Vector2(wide * size / BaseSize + spacing * Math.Max(0, text.Length - 1), size);
    };

    static Dictionary<char, float>? Read()
    {
        if (!File.Exists(FontFile)) return null;
        var f = File.ReadAllBytes(FontFile);
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < U16(4); i++)
        {
            var record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f, record, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 8));
        }
        var hhea = tables["hhea"];
        // As the window's font loader scales: the line from ascender to descender is the size in pixels.
        var scale = (float)BaseSize / (S16(hhea + 4) - S16(hhea + 6));
        var metrics = U16(hhea + 34);
        var hmtx = tables["hmtx"];
        var result = new Dictionary<char, float>();
        var cmap = tables["cmap"];
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var record = cmap + 4 + 8 * i;
            if (U16(record) != 3 || U16(record + 2) != 1) continue;
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 4));
            var segments = U16(sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var offsets = deltas + 2 * segments;
            for (var c = 32; c < 127; c++)
            {
                for (var s = 0; s < segments; s++)
                {
                    if (c > U16(ends + 2 * s) || c < U16(starts + 2 * s)) continue;
                    var rangeOffset = U16(offsets + 2 * s);
                    var glyph = rangeOffset == 0 ? (c + S16(deltas + 2 * s)) & 0xFFFF
                        : U16(offsets + 2 * s + rangeOffset + 2 * (c - U16(starts + 2 * s)));
                    if (rangeOffset != 0 && glyph != 0) glyph = (glyph + S16(deltas + 2 * s)) & 0xFFFF;
                    var advance = U16(hmtx + 4 * Math.Min(glyph, metrics - 1));
                    result[(char)c] = MathF.Floor(advance * scale);
                    break;
                }
            }
            return result;
        }
        return null;
    }
}

/// <summary>The font widths read from the file against the window's own measure of the same texts.</summary>
public sealed class FontWidthsWindowTests
{
    [SkippableFact]
    public void The_widths_read_from_the_font_file_are_those_the_window_measures()
    {
        var noDisplay = Lowlight.Desktop.Window.DisplayCheck.Problem();
        Skip.If(noDisplay != null, $"measuring with the window's font needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        Skip.IfNot(FontWidths.HasFont, "the game's font file is not installed here");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(200, 200, "font widths");
        try
        {
            var font = Raylib_cs.Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 64, null!, 0);
            foreach (var (text, size) in new[] { ("ALARM  -  GUARDS ARE SEARCHING", 21.6f), ("Smooth edges", 14f), ("Footsteps, left", 31.5f), ("W A S D or arrows: move", 40f) })
            {
                var window = Raylib_cs.Raylib.MeasureTextEx(font, text, size, 1f);
                var read = FontWidths.Measure(text, size, 1f);
                Assert.Equal(window.X, read.X, 0.5f);
                Assert.Equal(window.Y, read.Y, 0.5f);
            }
            Raylib_cs.Raylib.UnloadFont(font);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
