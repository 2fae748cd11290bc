using Lowlight.Desktop.Input;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Settings;

/// <summary>One line of the settings screen: its label, its value as shown, and how left or right changes it.</summary>
public sealed record SettingsRow(string Label, Func<DesktopSettings, string> Value, Func<DesktopSettings, int, DesktopSettings>? Step, string? KeyAction = null, string? Note = null)
{
    public bool IsKey => KeyAction != null;
}

/// <summary>
/// What the settings screen lists and how each line changes the settings, apart from any window or device:
/// the window sizes step through common sizes, volumes in tenths, switches flip, and a key line waits for the
/// next key pressed.
/// </summary>
public static class SettingsMenu
{
    public static readonly (int Width, int Height)[] WindowSizes = [(800, 600), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public static readonly IReadOnlyList<SettingsRow> Rows = BuildRows();

    static IReadOnlyList<SettingsRow> BuildRows()
    {
        var rows = new List<SettingsRow>
        {
            new("Window size", s => $"{s.WindowWidth} x {s.WindowHeight}", StepSize),
            new("Fullscreen", s => OnOff(s.Fullscreen), (s, _) => s with { Fullscreen = !s.Fullscreen }),
            new("Vertical sync", s => OnOff(s.Vsync), (s, _) => s with { Vsync = !s.Vsync }),
            new("Smooth edges", s => s.Antialias is { } on ? OnOff(on) : Window.SmoothEdges.AutoLabel, (s, _) => s with { Antialias = NextSmoothing(s.Antialias) }, Note: "from the next start"),
            new("Master volume", s => Percent(s.MasterVolume), (s, d) => s with { MasterVolume = StepVolume(s.MasterVolume, d) }),
            new("Music volume", s => Percent(s.MusicVolume), (s, d) => s with { MusicVolume = StepVolume(s.MusicVolume, d) }),
            new("Effects volume", s => Percent(s.EffectsVolume), (s, d) => s with { EffectsVolume = StepVolume(s.EffectsVolume, d) }),
            new("View cones", s => OnOff(s.Cones), (s, _) => s with { Cones = !s.Cones }),
            new("Assist view", s => OnOff(s.Assist), (s, _) => s with { Assist = !s.Assist }),
            new("Ghost of best run", s => OnOff(s.Ghost), (s, _) => s with { Ghost = !s.Ghost }),
            new("Advertising", s => OnOff(s.Ads), (s, _) => s with { Ads = !s.Ads }, Note: "from the next start"),
            new("Difficulty", s => GameDifficulty.Name(s.Difficulty).ToUpperInvariant(), StepDifficulty, Note: "from the next level"),
            new("Text size", s => $"{s.TextSize} %", (s, d) => s with { TextSize = Accessibility.StepTextSize(s.TextSize, d) }),
            new("Threat colours", s => s.ThreatColours == ThreatColours.ColourblindSafe ? "COLOURBLIND-SAFE" : "STANDARD",
                (s, _) => s with { ThreatColours = s.ThreatColours == ThreatColours.Standard ? ThreatColours.ColourblindSafe : ThreatColours.Standard }),
            new("Sneak mode", s => Accessibility.Name(s.Sneak).ToUpperInvariant(), (s, _) => s with { Sneak = s.Sneak == SneakMode.Hold ? SneakMode.Toggle : SneakMode.Hold }),
            new("Reduced motion", s => OnOff(s.ReducedMotion), (s, _) => s with { ReducedMotion = !s.ReducedMotion }),
            new("Captions", s => OnOff(s.Captions), (s, _) => s with { Captions = !s.Captions }),
        };
        foreach (var action in KeyMap.Actions)
            rows.Add(new SettingsRow(KeyLabel(action), s => string.Join(" / ", s.Keys.KeysOf(action).Select(KeyName)), null, action));
        return rows;
    }

    public static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>Automatic, on, off, and round again.</summary>
    public static bool? NextSmoothing(bool? antialias) => antialias switch { null => true, true => false, false => null };

    /// <summary>Easy, normal, hard, round again either way.</summary>
    public static DesktopSettings StepDifficulty(DesktopSettings s, int direction) =>
        s with { Difficulty = (Difficulty)(((int)s.Difficulty + Math.Sign(direction) + 3) % 3) };

    public static string Percent(float v) => $"{MathF.Round(v * 100f):0} %";

    /// <summary>A volume a tenth up or down, kept on whole tenths and within 0..1.</summary>
    public static float StepVolume(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume * 10f + Math.Sign(direction)) / 10f, 0f, 1f);

    /// <summary>The next common window size above or below the current one (by area), stopping at the ends.</summary>
    public static DesktopSettings StepSize(DesktopSettings s, int direction)
    {
        var area = s.WindowWidth * s.WindowHeight;
        var sizes = direction >= 0 ? WindowSizes.Where(w => w.Width * w.Height > area) : WindowSizes.Where(w => w.Width * w.Height < area).Reverse();
        var next = sizes.Cast<(int Width, int Height)?>().FirstOrDefault();
        return next is { } size ? s.WithWindowSize(size.Width, size.Height) : s;
    }

    static string KeyLabel(string action) => action switch
    {
        KeyMap.MoveForward => "Move forward",
        KeyMap.MoveBack => "Move back",
        KeyMap.MoveLeft => "Move left",
        KeyMap.MoveRight => "Move right",
        _ => action,
    };

    static string KeyName(Raylib_cs.KeyboardKey key) => key switch
    {
        Raylib_cs.KeyboardKey.LeftShift => "Left Shift",
        Raylib_cs.KeyboardKey.RightShift => "Right Shift",
        _ => key.ToString(),
    };
}
