using System.Text.Json;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

/// <summary>Typed reads of asset JSON (controllers, sounds, materials) that fail with the JSON path of the bad value.</summary>
internal static class AssetJson
{
    public delegate ContentException ErrorAt(string path, string problem);

    /// <summary>Rejects keys the format does not know, so a misspelt key is reported instead of ignored.</summary>
    public static void Keys(JsonElement e, string path, ErrorAt error, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw error(path, "must be an object");
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw error(Scenes.Loading.JsonFiles.Key(path, p.Name), $"unknown key (known here: {string.Join(", ", known)})");
    }

    public static string String(JsonElement e, string key, string path, ErrorAt error, string? fallback = null)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback ?? throw error(path, $"\"{key}\" is missing");
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw error($"{path}.{key}", "must be a string");
    }

    public static float Number(JsonElement e, string key, string path, ErrorAt error, float? fallback = null)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback ?? throw error(path, $"\"{key}\" is missing");
        if (v.ValueKind != JsonValueKind.Number) throw error($"{path}.{key}", "must be a number");
        var value = v.GetSingle();
        return float.IsFinite(value) ? value : throw error($"{path}.{key}", "must be a finite number");
    }

    /// <summary>A number that must lie in <paramref name="min"/>..<paramref name="max"/>; the message says the range.</summary>
    public static float Number(JsonElement e, string key, string path, ErrorAt error, float? fallback, float min, float max)
    {
        var value = Number(e, key, path, error, fallback);
        return value >= min && value <= max ? value : throw error($"{path}.{key}", $"{Shown(value)} means nothing here: it is {Shown(min)}..{Shown(max)}");
    }

    /// <summary>A number read straight from a JSON element (a key of a curve, a point of a blend), in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float Number(JsonElement v, string path, ErrorAt error, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw error(path, "must be a number");
        var value = v.GetDouble();
        return value >= min && value <= max ? (float)value : throw error(path, $"{Platform.JsonText.Shown(v.GetRawText())} means nothing here: it is {Shown(min)}..{Shown(max)}");
    }

    static string Shown(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool Bool(JsonElement e, string key, string path, ErrorAt error, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw error($"{path}.{key}", "must be true or false"),
        };
    }

    /// <summary>The array under <paramref name="key"/>, or an empty list when the key is absent.</summary>
    public static List<JsonElement> Array(JsonElement e, string key, string path, ErrorAt error)
    {
        var list = new List<JsonElement>();
        if (!e.TryGetProperty(key, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw error($"{path}.{key}", "must be an array");
        foreach (var item in v.EnumerateArray()) list.Add(item);
        return list;
    }
}
