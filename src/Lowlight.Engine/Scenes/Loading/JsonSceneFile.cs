namespace Lowlight.Engine.Scenes.Loading;

/// <summary>A kind of scene file, chosen by the file's extension (".json" scenes; level files add their own).</summary>
public interface ISceneFileFormat
{
    /// <summary>Builds the file's objects into a scene that is not live yet; throws <see cref="ContentException"/> on bad content.</summary>
    void Build(Scene scene, string path);
}

/// <summary>
/// The JSON scene format of docs/content-format.md. The whole file is read and checked (types, fields, values,
/// templates, references) before the first object is built, so a bad file builds nothing.
/// </summary>
public sealed class JsonSceneFile : ISceneFileFormat
{
    public void Build(Scene scene, string path) => BuildDocument(scene, JsonFiles.Read(path), path);

    /// <summary>
    /// Builds a scene document that another format made (a level file turned into objects). Errors name
    /// <paramref name="file"/> and the document's JSON paths, for that format to turn into its own places.
    /// </summary>
    public static void BuildDocument(Scene scene, System.Text.Json.JsonElement json, string file)
    {
        var roots = new ObjectPlanner(scene.Host.Content).PlanScene(json, file);
        ReferenceCheck.Resolve(roots, live: null);
        var builder = new PlanBuilder(scene);
        foreach (var root in roots) builder.Build(root);
        builder.AssignReferences();
        SceneCheck.Run(scene, builder.Made());
        scene.CheckedWhileBuilt = true;
        if (json.TryGetProperty("name", out var title) && title.GetString() is { Length: > 0 } text) scene.Title = text;
    }
}
