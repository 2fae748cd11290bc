/*
 * Reads materials.json into a dictionary on the first request and answers later requests from that
 * cache. GetMaterial and MaterialNames both go through Materials(), which hands the parsed JSON to
 * ReadMaterials for checking and conversion. ParseMaterials runs the same checks on a string and
 * leaves the cache alone. The first bad value throws, so one faulty entry makes the whole set
 * unavailable, not just its own material.
 */
using System.Numerics;
using System.Text.Json;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// Null until a read succeeds; a failed read leaves it null, so the next request tries the file
    /// again.
    /// </summary>
    Dictionary<string, Material>? materials;

    partial void RegisterMaterials() => RegisterAsset(GetMaterial);

    /// <summary>The material of that name in content/materials.json.</summary>
    public Material GetMaterial(string name) =>
        Materials().TryGetValue(name, out var material)
            ? material
            : throw new MissingAssetException(PathOf("materials.json"), "$", $"no material named '{Platform.JsonText.Shown(name)}'");

    public IReadOnlyList<string> MaterialNames()
    {
        var names = Materials().Keys.ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    Dictionary<string, Material> Materials()
    {
        if (materials != null) return materials;
        var path = PathOf("materials.json");
        // Recorded before the read, so FilesRead lists the file even when reading or parsing
        // throws.
        Reading(path);
        materials = ReadMaterials(JsonFiles.Read(path), path);
        return materials;
    }

    /// <summary>{ "name": { "color": [r, g, b] or [r, g, b, a], "emission": [r, g, b], "roughness": 0..1, "grid": 0..1, "pattern": name }, ... }</summary>
    internal static Dictionary<string, Material> ParseMaterials(string json, string file) => ReadMaterials(JsonFiles.Parse(json, file), file);

    static Dictionary<string, Material> ReadMaterials(JsonElement root, string file)
    {
        ContentException Error(string where, string problem) => new(file, where, problem);
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "must be an object of materials by name");
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var m in root.EnumerateObject())
        {
            var at = "$." + m.Name;
            AssetJson.Keys(m.Value, at, Error, "color", "emission", "roughness", "grid", "pattern");
            var color = Components(m.Value, "color", at, Error, 3, 4) ?? throw Error(at, "\"color\" is missing");
            var emission = Components(m.Value, "emission", at, Error, 3, 3) ?? [0f, 0f, 0f];
            // An absent key gives 0.8; a value that is not a finite number is refused inside
            // Number, leaving only the range to check here.
            var roughness = AssetJson.Number(m.Value, "roughness", at, Error, 0.8f);
            if (roughness is < 0f or > 1f) throw Error(at + ".roughness", "must be a number 0..1");
            var grid = AssetJson.Number(m.Value, "grid", at, Error, 0f);
            if (grid is < 0f or > 1f) throw Error(at + ".grid", "must be a number 0..1");
            string? pattern = null;
            if (m.Value.TryGetProperty("pattern", out var p))
            {
                // A value that is not a string becomes null here, so it gets the same error as an
                // unknown pattern name. Only an absent key leaves the material without a pattern.
                pattern = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (pattern == null || !Material.Patterns.Contains(pattern))
                    throw Error(at + ".pattern", $"must be one of {string.Join(", ", Material.Patterns)}");
            }
            // Three colour components get alpha 1: [0.2, 0.4, 0.6] becomes (0.2, 0.4, 0.6, 1).
            result[m.Name] = new Material(m.Name,
                new Vector4(color[0], color[1], color[2], color.Length == 4 ? color[3] : 1f),
                new Vector3(emission[0], emission[1], emission[2]),
                roughness, grid, pattern);
        }
        return result;
    }

    /// <summary>
    /// Returns null only for an absent key, so the caller decides what that means: an error for
    /// color, black for emission. The array length must lie in min..max; the "or" wording of the
    /// message suits a max of at most min + 1.
    /// </summary>
    static float[]? Components(JsonElement e, string key, string path, AssetJson.ErrorAt error, int min, int max)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw error($"{path}.{key}", $"must be {min}{(max > min ? $" or {max}" : "")} numbers 0..1");
        var values = new float[v.GetArrayLength()];
        for (var i = 0; i < values.Length; i++)
        {
            // The kind is tested first because GetSingle throws its own exception, without the
            // JSON path, on anything but a number.
            if (v[i].ValueKind != JsonValueKind.Number || v[i].GetSingle() is < 0f or > 1f)
                throw error($"{path}.{key}[{i}]", "must be a number 0..1");
            values[i] = v[i].GetSingle();
        }
        return values;
    }
}
