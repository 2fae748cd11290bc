using System.Globalization;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Levels;

/// <summary>One thing the legend places on a map letter: its kind (a template, or player, guard, waypoint) and settings.</summary>
public sealed record LevelLegend(char Letter, string Kind, int Line)
{
    public string? Name { get; init; }
    /// <summary>Turn about the vertical axis, degrees clockwise seen from above; 0 faces north (up the map).</summary>
    public float Facing { get; init; }
    /// <summary>Pitch in degrees, positive looking down: a camera on a wall tilted toward the floor it watches.</summary>
    public float Tilt { get; init; }
    /// <summary>Height above the floor of the thing's origin.</summary>
    public float Y { get; init; }
    /// <summary>Where on its block of cells the thing stands: "centre", or the middle of the "north", "south", "east" or "west" edge.</summary>
    public string Edge { get; init; } = "centre";
    /// <summary>Route points: frames to stand there once arrived.</summary>
    public int Wait { get; init; }
    /// <summary>Route points: a button held while standing there ("Use" at a switch panel).</summary>
    public string? Hold { get; init; }
    /// <summary>Route points: a button pressed on arrival ("Shoot", "Shout").</summary>
    public string? Press { get; init; }
    /// <summary>Route points: walk to the middle of this letter's cells (the lift's car) instead of a cell of its own.</summary>
    public char? To { get; init; }
    /// <summary>Route points: sneak on the way there.</summary>
    public bool Sneak { get; init; }
    /// <summary>The map letters of a guard's waypoints, in patrol order.</summary>
    public string Route { get; init; } = "";
    /// <summary>Guards: walk the route back from its last stop ("back") instead of on to the first ("loop").</summary>
    public bool TurnBack { get; init; }
    /// <summary>Guards without a route: the headings a sentry turns between at its post.</summary>
    public IReadOnlyList<float> Sentry { get; init; } = [];
    /// <summary>Guards: seconds a sentry faces each heading.</summary>
    public float Every { get; init; } = 3f;
    /// <summary>Waypoints: seconds a guard pauses there; negative for the guard's own wait.</summary>
    public float Pause { get; init; } = -1f;
    /// <summary>Waypoints: the headings a guard looks to in turn while it pauses there.</summary>
    public IReadOnlyList<float> Looks { get; init; } = [];
    /// <summary>
    /// "Type.field" or "child/path/Type.field" to a JSON value, as template overrides. A copy made with 'with'
    /// shares the list, so settings read before and after a named word all land on the one entry.
    /// </summary>
    public List<(string Target, string Json)> Settings { get; } = new();
}

/// <summary>
/// A level as designers write it (docs/content-format.md, "Level files"): a few header lines, a text map of the
/// floor plan, and a legend of what stands on the map's letters.
/// </summary>
public sealed class LevelFile
{
    public const float MinimumCell = 1.2f;

    public required string Path { get; init; }
    public string Title { get; private set; } = "";
    /// <summary>The level's own build index: its fader reloads it when the player dies.</summary>
    public int SceneIndex { get; private set; } = -1;
    /// <summary>The line of the 'scene N' header.</summary>
    public int SceneLine { get; private set; } = 1;
    /// <summary>The build index that the completion screen moves on to.</summary>
    public int NextIndex { get; private set; } = -1;
    /// <summary>Metres per map character.</summary>
    public float Cell { get; private set; } = 1.5f;
    public float WallHeight { get; private set; } = 3f;
    public List<string> Rows { get; } = new();
    /// <summary>The file line of the map's first row.</summary>
    public int FirstRowLine { get; private set; }
    public Dictionary<char, LevelLegend> Legend { get; } = new();

    public static LevelFile Read(string path)
    {
        var lines = JsonFiles.ReadText(path).Split('\n');
        var level = new LevelFile { Path = path };
        level.Parse(lines);
        return level;
    }

    public static LevelFile Parse(string path, string text)
    {
        var level = new LevelFile { Path = path };
        level.Parse(text.Split('\n'));
        return level;
    }

    void Parse(string[] lines)
    {
        var inMap = false;
        var sawMap = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var raw = lines[i].TrimEnd('\r');
            if (inMap)
            {
                if (raw.Trim() == "end") { inMap = false; continue; }
                Rows.Add(raw);
                continue;
            }
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "name": Title = line[4..].Trim(); break;
                case "scene":
                    SceneIndex = Integer(words, number);
                    SceneLine = number;
                    break;
                case "next": NextIndex = Integer(words, number); break;
                case "cell": Cell = Number(words, number, MinimumCell, 10f); break;
                case "height": WallHeight = Number(words, number, 1f, 20f); break;
                case "map":
                    if (sawMap) throw Error(number, "a level has one map");
                    inMap = sawMap = true;
                    FirstRowLine = number + 1;
                    break;
                default:
                    if (words[0].Length != 1) throw Error(number, $"unknown line '{words[0]}' (a level takes name, scene, next, cell, height, map ... end, and legend lines 'X kind ...')");
                    ReadLegend(words, number);
                    break;
            }
        }
        if (inMap) throw Error(FirstRowLine - 1, "the map has no 'end' line");
        if (!sawMap) throw Error(lines.Length, "the level has no map");
        if (SceneIndex < 0) throw Error(1, "the level needs a 'scene N' line: its own build index");
        if (NextIndex < 0) throw Error(1, "the level needs a 'next N' line: the build index its completion screen moves on to");
    }

    void ReadLegend(string[] words, int number)
    {
        var letter = words[0][0];
        if (LevelMap.IsBuiltIn(letter)) throw Error(number, $"'{letter}' is a map character of its own and cannot be given a legend");
        if (Legend.ContainsKey(letter)) throw Error(number, $"'{letter}' is given a legend twice (first on line {Legend[letter].Line})");
        if (words.Length < 2) throw Error(number, $"'{letter}' needs a kind: a template name, or player, guard, waypoint");
        var entry = new LevelLegend(letter, words[1], number);
        for (var w = 2; w < words.Length; w++)
        {
            var word = words[w];
            var equals = word.IndexOf('=');
            if (equals > 0)
            {
                var target = word[..equals];
                if (!target.Contains('.')) throw Error(number, $"'{word}': a setting is Type.field=value");
                entry.Settings.Add((target, word[(equals + 1)..]));
                continue;
            }
            if (w + 1 >= words.Length) throw Error(number, $"'{word}' needs a value");
            var value = words[++w];
            entry = word switch
            {
                "name" => entry with { Name = value },
                "facing" => entry with { Facing = Number(value, number, -360f, 360f) },
                "tilt" or "pitch" => entry with { Tilt = Number(value, number, -90f, 90f) },
                "y" => entry with { Y = Number(value, number, -1f, 20f) },
                "route" => entry with { Route = value },
                "patrol" => value is "loop" or "back" ? entry with { TurnBack = value == "back" } : throw Error(number, $"patrol '{value}': loop or back"),
                "sentry" => entry with { Sentry = Headings(value, number) },
                "every" => entry with { Every = Number(value, number, 0.5f, 600f) },
                "pause" => entry with { Pause = Number(value, number, 0f, 600f) },
                "look" => entry with { Looks = Headings(value, number) },
                "wait" => entry with { Wait = (int)Number(value, number, 0f, 36000f) },
                "hold" => entry with { Hold = value },
                "to" => value.Length == 1 ? entry with { To = value[0] } : throw Error(number, $"to '{value}': one map letter"),
                "press" => entry with { Press = value },
                "sneak" => value is "yes" or "no" ? entry with { Sneak = value == "yes" } : throw Error(number, $"sneak '{value}': yes or no"),
                "edge" => value is "centre" or "north" or "south" or "east" or "west"
                    ? entry with { Edge = value }
                    : throw Error(number, $"edge '{value}': one of centre, north, south, east, west"),
                _ => throw Error(number, $"unknown word '{word}' (a legend line takes name, facing, tilt (or pitch), y, edge, route, patrol, sentry, every, pause, look, wait, hold, press, sneak, to and Type.field=value settings)"),
            };
        }
        // A marker only marks a cell (a guard's stop, a step of the route): it has no components to set.
        if (entry.Kind is "waypoint" or LevelRoute.PointKind && entry.Settings.Count > 0)
            throw Error(number, $"a {entry.Kind} is a marker and takes no Type.field=value settings ('{JsonText.Shown(entry.Settings[0].Target)}=...')");
        Legend[letter] = entry;
    }

    /// <summary>Headings in degrees, comma-separated without spaces: "0,90,180".</summary>
    float[] Headings(string text, int number)
    {
        var parts = text.Split(',');
        if (parts.Length > 8) throw Error(number, $"'{text}': at most 8 headings");
        return parts.Select(p => Number(p, number, -360f, 360f)).ToArray();
    }

    static string StripComment(string line)
    {
        var hash = line.IndexOf(" #", StringComparison.Ordinal);
        if (line.StartsWith('#')) return "";
        return hash < 0 ? line : line[..hash];
    }

    int Integer(string[] words, int number)
    {
        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value > 1000)
            throw Error(number, $"'{words[0]}' takes one whole number from 0 to 1000");
        return value;
    }

    float Number(string[] words, int number, float min, float max)
    {
        if (words.Length != 2) throw Error(number, $"'{words[0]}' takes one number");
        return Number(words[1], number, min, max);
    }

    float Number(string text, int number, float min, float max)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < min || value > max)
            throw Error(number, $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    public ContentException Error(int line, string problem) => new(Path, $"line {line}", problem);
}
