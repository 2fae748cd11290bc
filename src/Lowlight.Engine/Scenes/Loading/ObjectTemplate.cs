using System.Text.Json;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// A reusable object tree from <c>content/templates/NAME.json</c>: one object entry, in the shape of an entry of a
/// scene's <c>objects</c>. Scenes place it with per-use overrides; components spawn copies with <see cref="Scene.Spawn"/>.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(string name, string file, JsonElement root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    /// <summary>The file name without ".json", as scene files name it.</summary>
    public string Name { get; }
    /// <summary>The template file, for error messages.</summary>
    public string File { get; }
    internal JsonElement Root { get; }

    public override string ToString() => $"template {Name}";
}
