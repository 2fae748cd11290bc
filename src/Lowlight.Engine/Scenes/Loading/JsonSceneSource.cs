using System.Text.Json;
using Lowlight.Engine.Content;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// The build list <c>content/scenes/build.json</c> (index 0 start-up, 1 main menu, 2-16 the levels) and the scene
/// files it names. Files are built by the format registered for their extension, so level files can join the list.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public const string BuildListFile = "scenes/build.json";

    readonly Dictionary<string, ISceneFileFormat> formats = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> files = new();

    /// <summary>Reads the build list; throws <see cref="ContentException"/> when it is missing or malformed.</summary>
    public JsonSceneSource(ContentLibrary content)
    {
        Content = content;
        formats[".json"] = new JsonSceneFile();
        ReadBuildList(content.PathOf(BuildListFile));
    }

    public ContentLibrary Content { get; }
    public int Count => files.Count;
    /// <summary>The full paths of the build list's scene files, by build index.</summary>
    public IReadOnlyList<string> Files => files;

    public void RegisterFormat(string extension, ISceneFileFormat format) =>
        formats[extension.StartsWith('.') ? extension : "." + extension] = format;

    /// <summary>Whether a format is registered for the file's extension.</summary>
    public bool Reads(string path) => formats.ContainsKey(Path.GetExtension(path));

    public string NameOf(int buildIndex) => Path.GetFileNameWithoutExtension(files[buildIndex]);

    public void Build(Scene scene, int buildIndex) => BuildFile(scene, files[buildIndex]);

    public void BuildFile(Scene scene, string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, "file", "there is no such scene file");
        var extension = Path.GetExtension(path);
        if (!formats.TryGetValue(extension, out var format))
            throw new ContentException(path, "file", $"no scene loader reads '{extension}' files (known: {string.Join(", ", formats.Keys.Order(StringComparer.Ordinal))})");
        format.Build(scene, path);
    }

    void ReadBuildList(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, "file", "the build list is missing");
        var json = JsonFiles.Read(path);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException(path, "$", "expected { \"scenes\": [\"startup.json\", ...] }");
        foreach (var property in json.EnumerateObject())
            if (property.Name != "scenes") throw new ContentException(path, JsonFiles.Key("$", property.Name), $"unknown key '{property.Name}'");
        var folder = Path.GetDirectoryName(path)!;
        var i = 0;
        foreach (var entry in scenes.EnumerateArray())
        {
            var where = JsonFiles.Index("$.scenes", i++);
            if (entry.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.GetString()))
                throw new ContentException(path, where, $"expected a scene file name, found {JsonFiles.KindName(entry.ValueKind)}");
            files.Add(Path.GetFullPath(Path.Combine(folder, entry.GetString()!)));
        }
    }
}
