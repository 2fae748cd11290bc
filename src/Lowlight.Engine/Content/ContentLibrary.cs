using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Content;

/// <summary>
/// The game's data folder and the named assets in it (sound clips, animator controllers, templates, materials).
/// Each kind of asset registers a resolver, so the scene loader can turn a name in a file into the asset for a field
/// of that type. Assets are loaded on first use and kept for the run.
/// </summary>
public sealed partial class ContentLibrary
{
    readonly Dictionary<Type, Func<string, object>> resolvers = new();

    /// <param name="types">The classes its files may name; null makes a catalog of the engine's own.</param>
    public ContentLibrary(string root, TypeCatalog? types = null)
    {
        Root = Path.GetFullPath(root);
        Types = types ?? new TypeCatalog();
        RegisterSounds();
        RegisterAnimators();
        RegisterMaterials();
        RegisterTemplates();
    }

    /// <summary>The content folder: scenes/, templates/, animators/, levels/, sounds.json, materials.json.</summary>
    public string Root { get; }

    /// <summary>The classes that scene, template and controller files name by type; the host installs into it.</summary>
    public TypeCatalog Types { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    readonly HashSet<string> filesRead = new(StringComparer.Ordinal);

    /// <summary>
    /// Every asset file this library has gone to read (or looked for and not found), so a scene being edited can be
    /// reloaded when any file it depends on is saved.
    /// </summary>
    public IReadOnlyCollection<string> FilesRead => filesRead;

    void Reading(string path) => filesRead.Add(Path.GetFullPath(path));

    partial void RegisterSounds();
    partial void RegisterAnimators();
    partial void RegisterMaterials();
    partial void RegisterTemplates();

    /// <summary>Lets fields of type <typeparamref name="T"/> be set from a name in a scene file.</summary>
    public void RegisterAsset<T>(Func<string, T> resolve) where T : class => resolvers[typeof(T)] = resolve;

    public bool IsAssetType(Type type) => resolvers.ContainsKey(type);

    /// <summary>The asset of that type and name; throws <see cref="KeyNotFoundException"/> with the name when there is none.</summary>
    public object ResolveAsset(Type type, string name) =>
        resolvers.TryGetValue(type, out var resolve)
            ? resolve(name)
            : throw new KeyNotFoundException($"{type.Name} is not a kind of asset that content can name");

    public T Resolve<T>(string name) where T : class => (T)ResolveAsset(typeof(T), name);

    /// <summary>
    /// The content folder of an installed or built game: "content" beside the executable, else the first "content"
    /// folder found walking up from the working directory (running from a source checkout).
    /// </summary>
    public static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return beside;
    }
}
