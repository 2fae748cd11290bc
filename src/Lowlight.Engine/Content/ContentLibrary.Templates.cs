using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Content;

public sealed partial class ContentLibrary
{
    public const string TemplateFolder = "templates";

    readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    partial void RegisterTemplates() => RegisterAsset(LoadTemplate);

    /// <summary>The names of every template file in content/templates, sorted.</summary>
    public IReadOnlyList<string> TemplateNames()
    {
        var folder = PathOf(TemplateFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The template of that name, read on first use. A name is a plain file name: it cannot reach outside the
    /// templates folder.
    /// </summary>
    ObjectTemplate LoadTemplate(string name)
    {
        if (templates.TryGetValue(name, out var known)) return known;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.') || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new KeyNotFoundException($"'{Platform.JsonText.Shown(name)}' is not a template name (a file name in {TemplateFolder}/ without .json)");
        var path = PathOf(Path.Combine(TemplateFolder, name + ".json"));
        Reading(path);
        if (!File.Exists(path)) throw new KeyNotFoundException($"there is no template '{Platform.JsonText.Shown(name)}' ({TemplateFolder}/{Platform.JsonText.Shown(name)}.json)");
        var template = new ObjectTemplate(name, path, JsonFiles.Read(path));
        templates[name] = template;
        return template;
    }
}
