using Lowlight.Desktop.Hud;
using Lowlight.Desktop.Settings;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// How the player asked for the game to be shown: the size of its texts, the threat colours, whether anything may
/// pulse or bob, whether the HUD says that the sneak toggle is on, and the captions to draw (none: off).
/// </summary>
public sealed record ViewAids
{
    public float TextScale { get; init; } = 1f;
    public ThreatPalette Palette { get; init; } = ThreatPalette.Standard;
    public bool ReducedMotion { get; init; }
    public bool ShowSneaking { get; init; }
    public Captions? Captions { get; init; }

    public static ViewAids Of(DesktopSettings s, Captions? captions) => new()
    {
        TextScale = Accessibility.TextScale(s),
        Palette = ThreatPalette.Of(s.ThreatColours),
        ReducedMotion = s.ReducedMotion,
        ShowSneaking = s.Sneak == SneakMode.Toggle,
        Captions = s.Captions ? captions : null,
    };
}
