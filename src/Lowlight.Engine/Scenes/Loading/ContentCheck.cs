namespace Lowlight.Engine;

/// <summary>
/// Validates the game's content without running it: every scene of the build list and every template is built
/// into a throwaway scene that never goes live, so no component code runs beyond its constructor.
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
            try { scenes.Build(scene, i); }
            catch (ContentException e) { problems.Add($"scene {i}: {e.Message}"); continue; }
            AssetCheck.CheckScene(scene, $"scene {i}", problems);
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
}
