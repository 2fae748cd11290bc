using System.Text.Json;
using System.Text.RegularExpressions;
using Lowlight.Desktop.Input;
using Lowlight.Engine.Platform;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Settings;

/// <summary>
/// The desktop's own settings (not game progress): window size, fullscreen, vsync, smoothed edges, volumes, key bindings,
/// advertising, the app's package identifier and the assist view, kept in $XDG_CONFIG_HOME/lowlight/settings.json
/// (or ~/.config/lowlight/settings.json). A damaged file is kept beside it as settings.json.bad (.bad.2 and on for
/// later damage), a warning names what is wrong, and the defaults are used.
/// </summary>
public sealed partial record DesktopSettings
{
    public const string DefaultAppPackageId = "com.lowlight.game";
    /// <summary>This build's publisher key with the second advertising network: a build setting, kept here so a build can change it.</summary>
    public const string DefaultPublisherKey = "6a1f3c9e-2b7d-4e58-9a0c-3d5e7f1b2c48";

    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 16384;

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>0..1 over every sound.</summary>
    public float MasterVolume { get; init; } = 1f;
    public bool Vsync { get; init; } = true;
    /// <summary>
    /// Smooths the edges of what is drawn (four samples a pixel); it costs a slow graphics card most. Null: on,
    /// unless the graphics are drawn in software (see <see cref="Window.SmoothEdges"/>).
    /// </summary>
    public bool? Antialias { get; init; }
    /// <summary>0..1 over the music (the level's looping tracks that play everywhere alike).</summary>
    public float MusicVolume { get; init; } = 1f;
    /// <summary>0..1 over every other sound.</summary>
    public float EffectsVolume { get; init; } = 1f;
    public KeyMap Keys { get; init; } = KeyMap.Default;
    /// <summary>Off: no advertisement is ever shown.</summary>
    public bool Ads { get; init; } = true;
    /// <summary>The store's id of this build, where the menu's Rate button sends the player.</summary>
    public string AppPackageId { get; init; } = DefaultAppPackageId;
    /// <summary>The second advertising network's publisher key of this build (five hyphenated groups of hex digits).</summary>
    public string PublisherKey { get; init; } = DefaultPublisherKey;
    /// <summary>Draws each guard's view cone and hearing reach on the floor, and the player's noise ring.</summary>
    public bool Assist { get; init; }
    /// <summary>Draws where each guard and camera looks (a cone on the floor) and a mark over a guard on the alert.</summary>
    public bool Cones { get; init; } = true;
    /// <summary>Draws the level's best run, kept as a replay, as a faint figure moving as it moved.</summary>
    public bool Ghost { get; init; }
    /// <summary>How hard the guards are; a change holds from the next level played.</summary>
    public Difficulty Difficulty { get; init; } = Difficulty.Normal;
    /// <summary>How large every text the player reads is drawn, in percent: one of <see cref="Accessibility.TextSizes"/>.</summary>
    public int TextSize { get; init; } = 100;
    /// <summary>The colours of the cones, the guards' marks, the seen wedge, the beams and the alarm's tint.</summary>
    public ThreatColours ThreatColours { get; init; } = ThreatColours.Standard;
    /// <summary>Whether the sneak key is held to sneak or pressed once to start and once to stop.</summary>
    public SneakMode Sneak { get; init; } = SneakMode.Hold;
    /// <summary>Nothing on screen pulses, bobs or throbs; the game itself runs exactly the same.</summary>
    public bool ReducedMotion { get; init; }
    /// <summary>Short lines naming the sounds that matter and the side they come from.</summary>
    public bool Captions { get; init; }

    /// <summary>A package identifier as stores take it: dotted names of letters, digits and underscores.</summary>
    public static bool IsPackageId(string id) => PackageIdPattern().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageIdPattern();

    [GeneratedRegex(@"^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex PublisherKeyPattern();

    public static string DefaultPath() => DefaultPath(
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config"));

    /// <summary>A relative or empty XDG_CONFIG_HOME is ignored, as the XDG rules say.</summary>
    public static string DefaultPath(string? xdgConfigHome, string fallbackConfigHome)
    {
        var root = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome) ? xdgConfigHome : fallbackConfigHome;
        return Path.Combine(root, "lowlight", "settings.json");
    }

    /// <summary>The settings in the file; the defaults when there is none or it is damaged (then kept as .bad).</summary>
    public static DesktopSettings Load(string path, ILog log)
    {
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                log.Warn($"the settings {path} are a folder, not a file: using the defaults");
                return new DesktopSettings();
            }
            if (!File.Exists(path)) return new DesktopSettings();
            text = RegularFile.ReadAllText(path, RegularFile.SmallCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot read the settings {path}: {e.Message}; using the defaults");
            return new DesktopSettings();
        }

        if (Parse(text, out var settings) is { } problem)
        {
            var bad = BadCopy.FreePath(path);
            try { File.Move(path, bad); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bad = "(could not be moved aside: " + e.Message + ")"; }
            log.Warn($"the settings {path} are damaged ({problem}); kept as {bad}, using the defaults");
            return new DesktopSettings();
        }
        return settings;
    }

    /// <summary>Null when the text is good settings, else what is wrong and where (a JSON path or line).</summary>
    public static string? Parse(string text, out DesktopSettings settings)
    {
        settings = new DesktopSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { return $"line {(e.LineNumber ?? 0) + 1}: not valid JSON"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "$: must be an object";
            if (JsonText.StringProblem(doc.RootElement) is { } unreadable) return unreadable;
            var result = settings;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var at = "$." + p.Name;
                switch (p.Name)
                {
                    case "windowWidth":
                        if (!Side(p.Value, out var w)) return $"{at}: must be a whole number {MinWindowSide}..{MaxWindowSide}";
                        result = result with { WindowWidth = w };
                        break;
                    case "windowHeight":
                        if (!Side(p.Value, out var h)) return $"{at}: must be a whole number {MinWindowSide}..{MaxWindowSide}";
                        result = result with { WindowHeight = h };
                        break;
                    case "fullscreen":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"{at}: must be true or false";
                        result = result with { Fullscreen = p.Value.GetBoolean() };
                        break;
                    case "masterVolume" or "musicVolume" or "effectsVolume":
                        if (p.Value.ValueKind != JsonValueKind.Number || p.Value.GetDouble() is < 0 or > 1) return $"{at}: must be a number 0..1";
                        var volume = (float)p.Value.GetDouble();
                        result = p.Name switch
                        {
                            "masterVolume" => result with { MasterVolume = volume },
                            "musicVolume" => result with { MusicVolume = volume },
                            _ => result with { EffectsVolume = volume },
                        };
                        break;
                    case "antialias" when p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == "auto":
                        result = result with { Antialias = null };
                        break;
                    case "antialias" when p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False):
                        return $"{at}: must be true, false or \"auto\"";
                    case "textSize":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var size) || !Accessibility.TextSizes.Contains(size))
                            return $"{at}: must be {string.Join(", ", Accessibility.TextSizes)}";
                        result = result with { TextSize = size };
                        break;
                    case "threatColours":
                        if (p.Value.ValueKind != JsonValueKind.String || !Accessibility.TryParseColours(p.Value.GetString(), out var colours))
                            return $"{at}: must be \"{Accessibility.StandardColours}\" or \"{Accessibility.SafeColours}\"";
                        result = result with { ThreatColours = colours };
                        break;
                    case "sneak":
                        if (p.Value.ValueKind != JsonValueKind.String || !Accessibility.TryParseSneak(p.Value.GetString(), out var sneak))
                            return $"{at}: must be \"hold\" or \"toggle\"";
                        result = result with { Sneak = sneak };
                        break;
                    case "vsync" or "antialias" or "ads" or "assist" or "cones" or "ghost" or "reducedMotion" or "captions":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"{at}: must be true or false";
                        var on = p.Value.GetBoolean();
                        result = p.Name switch
                        {
                            "vsync" => result with { Vsync = on },
                            "antialias" => result with { Antialias = on },
                            "ads" => result with { Ads = on },
                            "cones" => result with { Cones = on },
                            "reducedMotion" => result with { ReducedMotion = on },
                            "captions" => result with { Captions = on },
                            "ghost" => result with { Ghost = on },
                            _ => result with { Assist = on },
                        };
                        break;
                    case "appPackageId":
                        if (p.Value.ValueKind != JsonValueKind.String || !IsPackageId(p.Value.GetString()!))
                            return $"{at}: must be a package identifier such as \"{DefaultAppPackageId}\"";
                        result = result with { AppPackageId = p.Value.GetString()! };
                        break;
                    case "publisherKey":
                        if (p.Value.ValueKind != JsonValueKind.String || !PublisherKeyPattern().IsMatch(p.Value.GetString()!))
                            return $"{at}: must be a key of five hyphenated groups of 8, 4, 4, 4 and 12 hex digits";
                        result = result with { PublisherKey = p.Value.GetString()! };
                        break;
                    case "difficulty":
                        if (p.Value.ValueKind != JsonValueKind.String || !GameDifficulty.TryParse(p.Value.GetString(), out var difficulty))
                            return $"{at}: must be \"easy\", \"normal\" or \"hard\"";
                        result = result with { Difficulty = difficulty };
                        break;
                    case "keys":
                        if (ReadKeys(p.Value, at, result.Keys, out var keys) is { } keyProblem) return keyProblem;
                        result = result with { Keys = keys };
                        break;
                    default:
                        // A setting of a newer or other build is skipped, so it never makes the file count as damaged.
                        break;
                }
            }
            settings = result;
            return null;
        }
    }

    /// <summary>{ "Shout": ["Space"], "MoveForward": ["W", "Up"] }: each action named is worked by those keys alone.</summary>
    static string? ReadKeys(JsonElement e, string at, KeyMap start, out KeyMap keys)
    {
        keys = start;
        if (e.ValueKind != JsonValueKind.Object) return $"{at}: must be an object of key lists by action";
        foreach (var action in e.EnumerateObject())
        {
            var where = $"{at}.{JsonText.Shown(action.Name)}";
            if (!KeyMap.Actions.Contains(action.Name)) return $"{where}: no action of that name (actions: {string.Join(", ", KeyMap.Actions)})";
            if (action.Value.ValueKind != JsonValueKind.Array || action.Value.GetArrayLength() == 0) return $"{where}: must be a list of one or more key names";
            var list = new List<Raylib_cs.KeyboardKey>();
            var i = 0;
            foreach (var name in action.Value.EnumerateArray())
            {
                if (name.ValueKind != JsonValueKind.String || !KeyMap.TryParseKey(name.GetString()!, out var key))
                    return $"{where}[{i}]: not a key name (such as \"Space\", \"LeftShift\", \"W\", \"F1\")";
                list.Add(key);
                i++;
            }
            keys = keys.With(action.Name, list);
        }
        return SharedKey(keys) is { } shared ? $"{at}: {shared}" : null;
    }

    /// <summary>A key that works two actions, said as a problem; null when each key works one action.</summary>
    public static string? SharedKey(KeyMap keys)
    {
        var owner = new Dictionary<Raylib_cs.KeyboardKey, string>();
        foreach (var action in KeyMap.Actions)
            foreach (var key in keys.KeysOf(action))
                if (!owner.TryAdd(key, action) && owner[key] != action)
                    return $"{key} works both {owner[key]} and {action}; a key works one action";
        return null;
    }

    static bool Side(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && IsSide(value);
    }

    static bool IsSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    /// <summary>
    /// These settings with the window's size now, unless that is no real window size (a minimised window can
    /// measure 0): such a size would make the file count as damaged at the next start.
    /// </summary>
    public DesktopSettings WithWindowSize(int width, int height) =>
        IsSide(width) && IsSide(height) ? this with { WindowWidth = width, WindowHeight = height } : this;

    /// <summary>
    /// These settings (the file's) with what changed from <paramref name="before"/> to <paramref name="after"/>
    /// (the settings in force) carried over, so a change made on the settings screen is saved while the options
    /// given for one run on the command line are not.
    /// </summary>
    public DesktopSettings Carry(DesktopSettings before, DesktopSettings after) => this with
    {
        WindowWidth = after.WindowWidth != before.WindowWidth ? after.WindowWidth : WindowWidth,
        WindowHeight = after.WindowHeight != before.WindowHeight ? after.WindowHeight : WindowHeight,
        Fullscreen = after.Fullscreen != before.Fullscreen ? after.Fullscreen : Fullscreen,
        Vsync = after.Vsync != before.Vsync ? after.Vsync : Vsync,
        Antialias = after.Antialias != before.Antialias ? after.Antialias : Antialias,
        MasterVolume = after.MasterVolume != before.MasterVolume ? after.MasterVolume : MasterVolume,
        MusicVolume = after.MusicVolume != before.MusicVolume ? after.MusicVolume : MusicVolume,
        EffectsVolume = after.EffectsVolume != before.EffectsVolume ? after.EffectsVolume : EffectsVolume,
        Keys = after.Keys.Equals(before.Keys) ? Keys : CarryKeys(before.Keys, after.Keys),
        Ads = after.Ads != before.Ads ? after.Ads : Ads,
        AppPackageId = after.AppPackageId != before.AppPackageId ? after.AppPackageId : AppPackageId,
        Assist = after.Assist != before.Assist ? after.Assist : Assist,
        Cones = after.Cones != before.Cones ? after.Cones : Cones,
        Ghost = after.Ghost != before.Ghost ? after.Ghost : Ghost,
        Difficulty = after.Difficulty != before.Difficulty ? after.Difficulty : Difficulty,
        TextSize = after.TextSize != before.TextSize ? after.TextSize : TextSize,
        ThreatColours = after.ThreatColours != before.ThreatColours ? after.ThreatColours : ThreatColours,
        Sneak = after.Sneak != before.Sneak ? after.Sneak : Sneak,
        ReducedMotion = after.ReducedMotion != before.ReducedMotion ? after.ReducedMotion : ReducedMotion,
        Captions = after.Captions != before.Captions ? after.Captions : Captions,
    };

    KeyMap CarryKeys(KeyMap before, KeyMap after)
    {
        var keys = Keys;
        foreach (var action in KeyMap.Actions)
            if (!after.KeysOf(action).SequenceEqual(before.KeysOf(action))) keys = keys.With(action, after.KeysOf(action));
        return keys;
    }

    public string ToJson()
    {
        static string Number(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        static string Bool(bool v) => v ? "true" : "false";
        var keys = string.Join(",\n", KeyMap.Actions.Select(a =>
            $"    \"{a}\": [{string.Join(", ", Keys.KeysOf(a).Select(k => $"\"{k}\""))}]"));
        return "{\n" +
            $"  \"windowWidth\": {WindowWidth},\n" +
            $"  \"windowHeight\": {WindowHeight},\n" +
            $"  \"fullscreen\": {Bool(Fullscreen)},\n" +
            $"  \"vsync\": {Bool(Vsync)},\n" +
            $"  \"antialias\": {(Antialias is { } smooth ? Bool(smooth) : "\"auto\"")},\n" +
            $"  \"masterVolume\": {Number(MasterVolume)},\n" +
            $"  \"musicVolume\": {Number(MusicVolume)},\n" +
            $"  \"effectsVolume\": {Number(EffectsVolume)},\n" +
            $"  \"ads\": {Bool(Ads)},\n" +
            $"  \"appPackageId\": \"{AppPackageId}\",\n" +
            $"  \"publisherKey\": \"{PublisherKey}\",\n" +
            $"  \"assist\": {Bool(Assist)},\n" +
            $"  \"cones\": {Bool(Cones)},\n" +
            $"  \"ghost\": {Bool(Ghost)},\n" +
            $"  \"difficulty\": \"{GameDifficulty.Name(Difficulty)}\",\n" +
            $"  \"textSize\": {TextSize},\n" +
            $"  \"threatColours\": \"{Accessibility.Name(ThreatColours)}\",\n" +
            $"  \"sneak\": \"{Accessibility.Name(Sneak)}\",\n" +
            $"  \"reducedMotion\": {Bool(ReducedMotion)},\n" +
            $"  \"captions\": {Bool(Captions)},\n" +
            $"  \"keys\": {{\n{keys}\n  }}\n" +
            "}\n";
    }

    /// <summary>Writes the settings whole or not at all; a failure is a warning, the game goes on.</summary>
    public void Save(string path, ILog log)
    {
        try { AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(ToJson())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not save the settings to {path}: {e.Message}");
        }
    }
}
