namespace Lowlight.Desktop.Settings;

/// <summary>Which colours the threats are drawn in.</summary>
public enum ThreatColours { Standard, ColourblindSafe }

/// <summary>Whether sneaking lasts while the key is held, or is switched on and off by a press.</summary>
public enum SneakMode { Hold, Toggle }

/// <summary>The names and steps of the settings that help a player read and work the game.</summary>
public static class Accessibility
{
    public static readonly int[] TextSizes = [100, 125, 150];

    public const string StandardColours = "standard";
    public const string SafeColours = "colourblind-safe";

    public static string Name(ThreatColours colours) => colours == ThreatColours.ColourblindSafe ? SafeColours : StandardColours;

    public static string Name(SneakMode mode) => mode == SneakMode.Toggle ? "toggle" : "hold";

    public static bool TryParseColours(string? text, out ThreatColours colours)
    {
        colours = text == SafeColours ? ThreatColours.ColourblindSafe : ThreatColours.Standard;
        return text is StandardColours or SafeColours;
    }

    public static bool TryParseSneak(string? text, out SneakMode mode)
    {
        mode = text == "toggle" ? SneakMode.Toggle : SneakMode.Hold;
        return text is "hold" or "toggle";
    }

    /// <summary>The next text size up or down, round again at the ends; a size off the list starts again at 100.</summary>
    public static int StepTextSize(int size, int direction)
    {
        var at = Array.IndexOf(TextSizes, size);
        if (at < 0) return TextSizes[0];
        return TextSizes[(at + Math.Sign(direction) + TextSizes.Length) % TextSizes.Length];
    }

    /// <summary>The text size as a factor on every text's size (1, 1.25, 1.5).</summary>
    public static float TextScale(DesktopSettings s) => s.TextSize / 100f;
}
