using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// Validates the game's content without running it: every scene of the build list, every other scene file in the
/// scenes folder (the example rooms) and every template is built into a throwaway scene that never goes live, so no
/// component code runs beyond its constructor.
/// </summary>
public static class ContentCheck
{
    /// <summary>One line per problem found, each naming the file, where in it and what is wrong; empty when all is well.</summary>
    public static IReadOnlyList<string> Run(GameHost host, ISceneSource scenes)
    {
        var problems = new List<string>();
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = new Scene(host, i, scenes.NameOf(i));
            try
            {
                scenes.Build(scene, i);
                SceneCheck.AfterBuild(scene);
            }
            catch (ContentException e) { Add(problems, $"scene {i}", e); }
        }
        foreach (var path in ExtraSceneFiles(host.Content, scenes))
        {
            var name = Path.GetRelativePath(host.Content.Root, path);
            var scene = new Scene(host, -1, name);
            try
            {
                scenes.BuildFile(scene, path);
                SceneCheck.AfterBuild(scene);
            }
            catch (ContentException e) { Add(problems, $"scene {name}", e); }
        }
        foreach (var name in host.Content.TemplateNames())
        {
            try { new Scene(host, -1, "template check").CheckTemplate(host.Content.Resolve<ObjectTemplate>(name)); }
            catch (ContentException e) { problems.Add($"template {name}: {e.Message}"); }
            catch (KeyNotFoundException e) { problems.Add($"template {name}: {e.Message}"); }
        }
        problems.AddRange(AssetCheck.Run(host.Content));
        return problems;
    }

    static void Add(List<string> problems, string label, ContentException e)
    {
        if (e is SceneCheckException check)
            foreach (var problem in check.Problems) problems.Add($"{label}: {problem}");
        else problems.Add($"{label}: {e.Message}");
    }

    /// <summary>
    /// Every folder below content/scenes, links not followed: a folder linked into itself would make the walk endless
    /// (and a linked one would read its scenes twice).
    /// </summary>
    static readonly EnumerationOptions SceneFolders = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    /// <summary>
    /// The scene files under content/scenes (of any format the source reads) that the build list does not name, in a
    /// stable order.
    /// </summary>
    public static IReadOnlyList<string> ExtraSceneFiles(ContentLibrary content, ISceneSource scenes)
    {
        var folder = content.PathOf("scenes");
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var listed = new HashSet<string>(scenes is JsonSceneSource json ? json.Files : Array.Empty<string>());
        listed.Add(Path.GetFullPath(content.PathOf(JsonSceneSource.BuildListFile)));
        return Directory.EnumerateFiles(folder, "*", SceneFolders)
            .Where(p => scenes is JsonSceneSource json ? json.Reads(p) : p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFullPath)
            .Where(p => !listed.Contains(p))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
