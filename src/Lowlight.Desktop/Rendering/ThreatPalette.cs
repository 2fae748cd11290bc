using Raylib_cs;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The colours threats are drawn in: the cones and marks by how alert a watcher is, the wedge and edge that say the
/// player is seen, the laser beams (null: the beam's own colour) and the alarm's red, which the lamps take on.
/// </summary>
public sealed record ThreatPalette(Color Calm, Color Wary, Color Alert, Color Seen, Color? Beam, Color Alarm)
{
    // The alarm light's colour in the levels, [1, 0.1, 0.05]: both palettes keep the alarm red.
    static readonly Color AlarmRed = new(255, 26, 13, 255);

    /// <summary>The game's own look: pale, amber and red-orange cones, red lasers and a red wedge.</summary>
    public static readonly ThreatPalette Standard = new(
        Calm: new Color(235, 225, 170, 255), Wary: new Color(250, 175, 40, 255),
        // Lighter than the alarm's own red light, so an alert cone still shows on a red-lit floor.
        Alert: new Color(255, 110, 80, 255), Seen: new Color(240, 45, 30, 255), Beam: null, Alarm: AlarmRed);

    /// <summary>
    /// Colours kept apart under protanopia, deuteranopia and tritanopia (each pair at least 30 apart in CIELAB
    /// after simulation, the alarm's red included): sky blue calm, yellow wary, rose alert, violet beams.
    /// </summary>
    public static readonly ThreatPalette ColourblindSafe = new(
        Calm: new Color(150, 220, 255, 255), Wary: new Color(255, 220, 60, 255),
        Alert: new Color(255, 64, 128, 255), Seen: new Color(255, 64, 128, 255), Beam: new Color(192, 128, 255, 255), Alarm: AlarmRed);

    public static ThreatPalette Of(Settings.ThreatColours colours) => colours == Settings.ThreatColours.ColourblindSafe ? ColourblindSafe : Standard;

    /// <summary>A laser's look in the beam colour, keeping its see-through alpha and how bright it glows.</summary>
    public static SurfaceLook Recolour(SurfaceLook look, Color beam)
    {
        var rgb = new System.Numerics.Vector3(beam.R, beam.G, beam.B) / 255f;
        var glow = MathF.Max(look.Emission.X, MathF.Max(look.Emission.Y, look.Emission.Z));
        return look with { Color = new System.Numerics.Vector4(rgb, look.Color.W), Emission = rgb * glow };
    }

    public Color Tint(WatchState state) => state switch { WatchState.Alert => Alert, WatchState.Wary => Wary, _ => Calm };
}
