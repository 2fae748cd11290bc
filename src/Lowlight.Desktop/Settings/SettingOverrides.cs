/*
 * Holds optional values that are laid over a DesktopSettings for one run, and parses the text form
 * of a key binding. ParseKey turns one binding into an action and its keys, in the shape the Keys
 * list takes, and Apply merges that list and the other values into a new record. A null property
 * means the option was not given, so the value passed in shows through.
 */
using Lowlight.Desktop.Input;
using Lowlight.Game.Core;
using Raylib_cs;

namespace Lowlight.Desktop.Settings;

/// <summary>
/// Settings given on the command line: they hold for this run and leave the settings file as it is (only what the
/// settings screen changes is saved).
/// </summary>
public sealed record SettingOverrides
{
    public (int Width, int Height)? WindowSize { get; init; }
    public bool? Fullscreen { get; init; }
    public bool? Vsync { get; init; }
    /// <summary>
    /// Null means not given here, unlike in DesktopSettings where it means automatic, so an
    /// override can force smoothing on or off but cannot ask for automatic.
    /// </summary>
    public bool? Antialias { get; init; }
    public float? MasterVolume { get; init; }
    public float? MusicVolume { get; init; }
    public float? EffectsVolume { get; init; }
    public bool? Ads { get; init; }
    public string? AppPackageId { get; init; }
    public bool? Assist { get; init; }
    public bool? Cones { get; init; }
    public bool? Ghost { get; init; }
    public Difficulty? Difficulty { get; init; }
    public int? TextSize { get; init; }
    public ThreatColours? ThreatColours { get; init; }
    public SneakMode? Sneak { get; init; }
    public bool? ReducedMotion { get; init; }
    public bool? Captions { get; init; }
    public IReadOnlyList<(string Action, KeyboardKey[] Keys)> Keys { get; init; } = [];

    public DesktopSettings Apply(DesktopSettings s)
    {
        var keys = s.Keys;
        // Bindings are applied in list order on top of the map in s; actions not named keep their
        // keys.
        foreach (var (action, list) in Keys) keys = keys.With(action, list);
        // Only null falls through: Fullscreen given as false still turns off a true in s.
        // PublisherKey has no override and is copied from s.
        return s with
        {
            WindowWidth = WindowSize?.Width ?? s.WindowWidth,
            WindowHeight = WindowSize?.Height ?? s.WindowHeight,
            Fullscreen = Fullscreen ?? s.Fullscreen,
            Vsync = Vsync ?? s.Vsync,
            Antialias = Antialias ?? s.Antialias,
            MasterVolume = MasterVolume ?? s.MasterVolume,
            MusicVolume = MusicVolume ?? s.MusicVolume,
            EffectsVolume = EffectsVolume ?? s.EffectsVolume,
            Ads = Ads ?? s.Ads,
            AppPackageId = AppPackageId ?? s.AppPackageId,
            Assist = Assist ?? s.Assist,
            Cones = Cones ?? s.Cones,
            Ghost = Ghost ?? s.Ghost,
            Difficulty = Difficulty ?? s.Difficulty,
            TextSize = TextSize ?? s.TextSize,
            ThreatColours = ThreatColours ?? s.ThreatColours,
            Sneak = Sneak ?? s.Sneak,
            ReducedMotion = ReducedMotion ?? s.ReducedMotion,
            Captions = Captions ?? s.Captions,
            Keys = keys,
        };
    }

    /// <summary>"Shout=Space" or "MoveForward=W+Up": an action and the keys that work it; null with the reason.</summary>
    public static (string Action, KeyboardKey[] Keys)? ParseKey(string text, out string? problem)
    {
        problem = null;
        var eq = text.IndexOf('=');
        // Both "Shout" (eq is -1) and "=W" (eq is 0) give an empty action, which the check below
        // rejects, so the slice after the sign is reached only with a real position.
        var action = eq > 0 ? text[..eq] : "";
        if (!KeyMap.Actions.Contains(action))
        {
            problem = $"--key {text}: expected ACTION=KEY[+KEY...], the action one of {string.Join(", ", KeyMap.Actions)}";
            return null;
        }
        var keys = new List<KeyboardKey>();
        // For "MoveForward=W+Up" eq is 11 and the names are "W" and "Up". Split yields at least
        // one name, so a successful result has at least one key.
        foreach (var name in text[(eq + 1)..].Split('+'))
        {
            if (!KeyMap.TryParseKey(name, out var key))
            {
                // One bad name rejects the whole binding, including keys already collected.
                problem = $"--key {text}: '{name}' is not a key name (such as Space, LeftShift, W, F1)";
                return null;
            }
            keys.Add(key);
        }
        return (action, keys.ToArray());
    }
}
