using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Lowlight.Game.Levels;

/// <summary>
/// Turns a level file into the objects of a scene document: the level frame every level holds (controller, lights,
/// sirens, fader, camera, screens), the walls, floors and crates of the map merged into few boxes, and the legend's
/// things on their cells. Remembers which line of the level file each object came from, for error messages.
/// </summary>
public sealed class LevelSceneWriter
{
    /// <summary>Where the follow camera starts, from the player: behind (south of) and above, looking down.</summary>
    /// Far and steep enough that the floor 10 m from the player (as far as a guard sees) stays on screen on a 4:3
    /// window while the camera's glide lags behind a running player.
    static readonly Vector3 CameraOffset = new(0f, 22f, -8f);
    /// <summary>Looking straight at the player from the offset.</summary>
    static readonly float CameraPitch = MathF.Atan2(CameraOffset.Y, -CameraOffset.Z) * 180f / MathF.PI;
    const float FloorThickness = 0.2f;
    const float CoverHeight = 1f;
    const float SirenHeight = 3f;
    /// <summary>Behind the camera, out of view, until a panel parks itself at creation.</summary>
    static readonly Vector3 PanelAway = new(0f, 0f, -50f);

    readonly LevelFile level;
    readonly LevelMap map;
    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json;
    int depth;

    LevelSceneWriter(LevelFile level)
    {
        this.level = level;
        map = new LevelMap(level.Rows, level.Cell);
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>The level file line of each written object, by its index in the document's object list.</summary>
    public List<int> Lines { get; } = new();
    /// <summary>The level file line of each placed thing, by object name.</summary>
    public Dictionary<string, int> LineOfName { get; } = new(StringComparer.Ordinal);

    public static (JsonElement Document, LevelSceneWriter Writer) Write(LevelFile level)
    {
        var writer = new LevelSceneWriter(level);
        writer.Check();
        var document = writer.WriteDocument();
        return (document, writer);
    }

    void Check()
    {
        if (map.Width == 0) throw level.Error(level.FirstRowLine, "the map is empty");
        foreach (var (letter, column, row) in map.Unknown(level.Legend))
            throw level.Error(level.FirstRowLine + row, $"column {column + 1}: '{letter}' is not a map character (#, ., =, space) and has no legend line");
        if (map.FirstOpenCell() is var (openColumn, openRow))
            throw level.Error(level.FirstRowLine + openRow, $"column {openColumn + 1}: the floor is open to the outside here; close it with a wall");
        foreach (var entry in level.Legend.Values)
        {
            if (entry.To is { } to)
            {
                if (entry.Kind != LevelRoute.PointKind) throw level.Error(entry.Line, $"'to' is a word of route points only, not of a {entry.Kind}");
                if (!level.Legend.ContainsKey(to)) throw level.Error(entry.Line, $"to '{to}': no legend line gives that letter");
                if (map.GroupsOf(to).Count == 0) throw level.Error(entry.Line, $"to '{to}': that letter is not on the map");
                continue;
            }
            var count = map.GroupsOf(entry.Letter).Count;
            if (count == 0) throw level.Error(entry.Line, $"'{entry.Letter}' is not on the map");
            if (count > 1 && (entry.Kind is "player" or "player_armed" or "guard" or "waypoint" or LevelRoute.PointKind || entry.Name != null))
                throw level.Error(entry.Line, $"'{entry.Letter}' ({entry.Kind}{(entry.Name != null ? " " + entry.Name : "")}) stands on the map {count} times; it must stand once");
        }
        var players = level.Legend.Values.Where(e => e.Kind is "player" or "player_armed").ToList();
        if (players.Count != 1)
            throw level.Error(players.Count > 1 ? players[1].Line : level.FirstRowLine, "a level has exactly one player (a legend line 'X player' or 'X player_armed')");
        foreach (var guard in level.Legend.Values.Where(e => e.Kind == "guard"))
        {
            foreach (var stop in guard.Route)
                if (!level.Legend.TryGetValue(stop, out var target) || target.Kind != "waypoint")
                    throw level.Error(guard.Line, $"route stop '{stop}' is not a waypoint letter of the legend");
            if (guard.Sentry.Count > 0 && guard.Route.Length > 0)
                throw level.Error(guard.Line, "a sentry stands at its post: give it 'sentry HEADINGS' or a 'route', not both");
        }
        foreach (var entry in level.Legend.Values)
        {
            if (entry.Kind != "guard" && (entry.Sentry.Count > 0 || entry.TurnBack))
                throw level.Error(entry.Line, $"'patrol' and 'sentry' are words of guards, not of a {entry.Kind}");
            if (entry.Kind != "waypoint" && (entry.Pause >= 0f || entry.Looks.Count > 0))
                throw level.Error(entry.Line, $"'pause' and 'look' are words of waypoints, not of a {entry.Kind}");
        }
    }

    JsonElement WriteDocument()
    {
        json.WriteStartObject();
        json.WriteString("name", level.Title);
        json.WriteStartArray("objects");
        WriteFrame();
        WriteGeometry();
        // Route points are for the route recorder; nothing stands there in the level.
        foreach (var entry in level.Legend.Values.Where(e => e.Kind != LevelRoute.PointKind).OrderBy(e => e.Line)) WriteThings(entry);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        using var document = JsonDocument.Parse(buffer.ToArray());
        return document.RootElement.Clone();
    }

    void WriteFrame()
    {
        Template("controller", null, 1);
        Template("main_light", null, 1);
        Template("alarm_light", null, 1);
        if (!level.Legend.Values.Any(e => e.Kind == "siren"))
            Template("siren", "siren", 1, new Vector3(map.Width * map.Cell / 2f, SirenHeight, map.Depth * map.Cell / 2f));
        Template("fader", null, 1, overrides: () =>
        {
            json.WriteStartObject("SceneFadeInOut");
            json.WriteNumber("levelToLoad", level.SceneIndex);
            json.WriteEndObject();
        });
        var player = level.Legend.Values.Single(e => e.Kind is "player" or "player_armed");
        var start = map.PointOf(map.GroupsOf(player.Letter).Single(), player.Edge);
        Template("main_camera", null, 1, start + CameraOffset, new Vector3(CameraPitch, 0f, 0f), children: WriteScreens);
    }

    // The screens ride with the camera, so they face the view whenever they come up and the pause button keeps its corner.
    void WriteScreens()
    {
        Template("pause_button", null, 1);
        Template("pause_panel", null, 1, PanelAway);
        Template("fail_panel", null, 1, PanelAway);
        Template("win_screen", null, 1, PanelAway, overrides: () =>
        {
            // Level N stands at build index N + 1 and unlocks level N + 1: the key "lvl" + its own build index.
            json.WriteStartObject("CompletedScript");
            json.WriteString("levelToUnlock", level.SceneIndex.ToString(CultureInfo.InvariantCulture));
            json.WriteEndObject();
            // Its best time is kept under the level's own number; a level standing below index 2 is no numbered level.
            json.WriteStartObject("BestTimeRecord");
            json.WriteNumber("level", LevelNumber(level.SceneIndex));
            json.WriteEndObject();
            json.WriteStartObject("next_button/NextLevelScript");
            json.WriteNumber("nextLevelToLoad", level.NextIndex);
            json.WriteEndObject();
        });
    }

    /// <summary>The number the player knows a level by: build index N + 1 holds level N; 0 for the indices before the levels.</summary>
    public static int LevelNumber(int sceneIndex) => sceneIndex >= 2 ? sceneIndex - 1 : 0;

    void WriteGeometry()
    {
        var i = 0;
        foreach (var rect in map.Rectangles(c => c == LevelMap.Wall))
            Box($"wall_{i++}", rect, level.WallHeight / 2f, level.WallHeight, "wall", navFloor: false);
        i = 0;
        foreach (var rect in map.Rectangles(c => LevelMap.IsWalkableChar(c) && c != LevelMap.Grating))
            Box($"floor_{i++}", rect, -FloorThickness / 2f, FloorThickness, "floor", navFloor: true);
        i = 0;
        foreach (var rect in map.Rectangles(c => c == LevelMap.Grating))
            Box($"grating_{i++}", rect, -FloorThickness / 2f, FloorThickness, "grating", navFloor: true, noisy: true);
        i = 0;
        foreach (var rect in map.Rectangles(c => c == LevelMap.Cover))
            Box($"crate_{i++}", rect, CoverHeight / 2f, CoverHeight, "cover", navFloor: false);
    }

    void Box(string name, (int Column, int Row, int Width, int Depth) rect, float y, float height, string material, bool navFloor, bool noisy = false)
    {
        var west = map.CentreOf(rect.Column, rect.Row + rect.Depth - 1);
        var east = map.CentreOf(rect.Column + rect.Width - 1, rect.Row);
        var centre = (west + east) / 2f;
        BeginObject(name, level.FirstRowLine + rect.Row);
        Vector("position", new Vector3(centre.X, y, centre.Z));
        Vector("scale", new Vector3(rect.Width * map.Cell, height, rect.Depth * map.Cell));
        json.WriteStartArray("components");
        json.WriteStartObject();
        json.WriteString("type", "BoxCollider");
        json.WriteEndObject();
        if (navFloor)
        {
            json.WriteStartObject();
            json.WriteString("type", "NavFloor");
            json.WriteEndObject();
        }
        if (noisy)
        {
            json.WriteStartObject();
            json.WriteString("type", "NoisyFloor");
            json.WriteEndObject();
        }
        json.WriteStartObject();
        json.WriteString("type", "MeshRenderer");
        json.WriteString("Shape", "Cube");
        json.WriteString("Material", material);
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
    }

    void WriteThings(LevelLegend entry)
    {
        var groups = map.GroupsOf(entry.Letter);
        for (var k = 0; k < groups.Count; k++)
        {
            var name = entry.Name ?? DefaultName(entry);
            if (groups.Count > 1) name = $"{name}_{k + 1}";
            LineOfName[name] = entry.Line;
            var at = map.PointOf(groups[k], entry.Edge) + new Vector3(0f, entry.Y, 0f);
            var rotation = new Vector3(entry.Tilt, entry.Facing, 0f);
            if (entry.Kind == "waypoint")
            {
                BeginObject(name, entry.Line);
                Vector("position", at);
                json.WriteEndObject();
                continue;
            }
            Template(entry.Kind, name, entry.Line, at, rotation, () => WriteOverrides(entry));
        }
    }

    static string DefaultName(LevelLegend entry) => entry.Kind switch
    {
        "player" or "player_armed" => "player",
        "guard" => $"guard_{entry.Letter}",
        "waypoint" => $"wp_{entry.Letter}",
        _ => $"{entry.Kind}_{entry.Letter}",
    };

    void WriteOverrides(LevelLegend entry)
    {
        var byTarget = new Dictionary<string, List<(string Field, string Json)>>(StringComparer.Ordinal);
        if (entry.Kind == "guard" && entry.Route.Length > 0)
            byTarget["EnemyAI"] = [("patrolWayPoints", RouteJson(entry.Route))];
        if (entry.Kind == "guard" && PatrolFields(entry) is { Count: > 0 } patrol)
            byTarget["GuardPatrol"] = patrol;
        foreach (var (target, value) in entry.Settings)
        {
            var dot = target.LastIndexOf('.');
            var key = target[..dot];
            if (!byTarget.TryGetValue(key, out var fields)) byTarget[key] = fields = new();
            fields.Add((target[(dot + 1)..], value));
        }
        foreach (var (key, fields) in byTarget)
        {
            json.WriteStartObject(key);
            foreach (var (field, value) in fields)
            {
                json.WritePropertyName(field);
                try
                {
                    using var parsed = JsonDocument.Parse(value);
                    if (Engine.Platform.JsonText.FindUnreadableString(parsed.RootElement) != null)
                        throw level.Error(entry.Line, $"{Engine.Platform.JsonText.Shown(key)}.{Engine.Platform.JsonText.Shown(field)}: the value holds a lone UTF-16 surrogate escape (such as \\ud800), which is no text");
                    parsed.RootElement.WriteTo(json);
                }
                catch (JsonException)
                {
                    throw level.Error(entry.Line, $"{Engine.Platform.JsonText.Shown(key)}.{Engine.Platform.JsonText.Shown(field)}={Engine.Platform.JsonText.Shown(value)}: the value is not a JSON value (a number, true, false, \"text\" or [1, 2, 3] without spaces)");
                }
            }
            json.WriteEndObject();
        }
    }

    /// <summary>The guard's beat as the patrol component reads it: pauses and looks by stop, the walk back, a sentry's turns.</summary>
    List<(string Field, string Json)> PatrolFields(LevelLegend guard)
    {
        var fields = new List<(string, string)>();
        var stops = guard.Route.Select(stop => level.Legend[stop]).ToList();
        if (stops.Any(s => s.Pause >= 0f)) fields.Add(("pauses", Numbers(stops.Select(s => s.Pause))));
        if (stops.Any(s => s.Looks.Count > 0))
        {
            fields.Add(("lookCounts", Numbers(stops.Select(s => (float)s.Looks.Count))));
            fields.Add(("looks", Numbers(stops.SelectMany(s => s.Looks))));
        }
        if (guard.TurnBack) fields.Add(("turnBack", "true"));
        if (guard.Sentry.Count > 0)
        {
            fields.Add(("sentryHeadings", Numbers(guard.Sentry)));
            fields.Add(("sentryHold", guard.Every.ToString(CultureInfo.InvariantCulture)));
        }
        return fields;
    }

    static string Numbers(IEnumerable<float> values) => "[" + string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";

    string RouteJson(string route)
    {
        var names = route.Select(stop => level.Legend[stop].Name ?? DefaultName(level.Legend[stop]));
        return "[" + string.Join(",", names.Select(n => JsonSerializer.Serialize(n))) + "]";
    }

    void Template(string template, string? name, int line, Vector3? position = null, Vector3? rotation = null, Action? overrides = null, Action? children = null)
    {
        // Only the scene's root objects have an index in its object list.
        if (depth == 0) Lines.Add(line);
        json.WriteStartObject();
        json.WriteString("template", template);
        if (name != null) json.WriteString("name", name);
        if (position is { } p) Vector("position", p);
        if (rotation is { } r) Vector("rotation", r);
        if (overrides != null)
        {
            json.WriteStartObject("overrides");
            overrides();
            json.WriteEndObject();
        }
        if (children != null)
        {
            depth++;
            json.WriteStartArray("children");
            children();
            json.WriteEndArray();
            depth--;
        }
        json.WriteEndObject();
    }

    void BeginObject(string name, int line)
    {
        Lines.Add(line);
        json.WriteStartObject();
        json.WriteString("name", name);
    }

    void Vector(string key, Vector3 v)
    {
        json.WriteStartArray(key);
        json.WriteNumberValue(Round(v.X));
        json.WriteNumberValue(Round(v.Y));
        json.WriteNumberValue(Round(v.Z));
        json.WriteEndArray();
    }

    // Map positions are multiples of half a cell; rounding keeps the document's numbers short and exact.
    static double Round(float value) => Math.Round(value, 4);
}
