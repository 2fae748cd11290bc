using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Hud;

/// <summary>
/// Where the HUD's parts go in a window of any size: each anchored to a corner or an edge and sized by the window's
/// height, so the HUD keeps its proportions from 800 x 600 to 4K. In pixels, origin top left.
/// </summary>
public readonly record struct HudLayout(float Unit, float Margin, Vector2 HealthCorner, Vector2 HealthBar,
    Vector2 ChargesRight, float PipSize, float BannerTop, float BannerHeight, float LabelSize, float BannerTextSize,
    float NameSize, float DeathSize)
{
    /// <summary>Text never shrinks below this many pixels, so an 800 x 600 window stays readable.</summary>
    public const float SmallestText = 14f;

    /// <summary>The HUD in a window of this size, its texts drawn <paramref name="textScale"/> times their size (1 to 1.5).</summary>
    public static HudLayout For(ScreenSize screen, float textScale = 1f)
    {
        // One unit is a hundredth of the window's height; a very wide window does not grow the HUD past its width.
        var unit = MathF.Min(screen.Height, screen.Width * 0.75f) / 100f;
        var margin = 3f * unit;
        var bar = new Vector2(26f * unit, 2.2f * unit);
        var label = MathF.Max(SmallestText, 2.6f * unit) * textScale;
        var banner = MathF.Max(SmallestText, 3.6f * unit) * textScale;
        return new HudLayout(
            unit, margin,
            HealthCorner: new Vector2(margin, screen.Height - margin - bar.Y),
            HealthBar: bar,
            ChargesRight: new Vector2(screen.Width - margin, screen.Height - margin),
            PipSize: 2.6f * unit,
            BannerTop: 2.5f * unit,
            // The banner grows round a larger text.
            BannerHeight: MathF.Max(6f * unit, banner * 1.6f),
            LabelSize: label,
            BannerTextSize: banner,
            NameSize: MathF.Max(SmallestText * 1.5f, 6f * unit) * textScale,
            DeathSize: MathF.Max(SmallestText * 2f, 8f * unit) * textScale);
    }
}
