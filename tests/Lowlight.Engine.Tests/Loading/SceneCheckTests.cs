using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

[Collection(nameof(NeedsProbe))]
public class SceneCheckTests
{
    static string Scene(string controller, string probe) => $$"""
        { "name": "needs", "objects": [ {{controller}}
            { "name": "probe", "components": [ { "type": "NeedsProbe" {{probe}} } ] } ] }
        """;

    const string Controller = """{ "name": "controller", "tag": "GameController", "children": [ { "name": "secondaryMusic" } ] },""";

    [Theory]
    [InlineData("", "", "needs an active object tagged \"GameController\"")]
    [InlineData("""{ "name": "controller", "tag": "GameController", "active": false },""", "", "needs an active object tagged \"GameController\"")]
    [InlineData("""{ "name": "controller", "tag": "GameController" },""", "", "needs 'controller' to have a child named \"secondaryMusic\"")]
    [InlineData(Controller, ", \"sceneToLoad\": 1", "sceneToLoad is 1, outside the build list (0..0)")]
    [InlineData(Controller, ", \"sceneToLoad\": -1", "sceneToLoad is -1, outside the build list (0..0)")]
    public void A_scene_missing_what_a_component_relies_on_fails_to_load_naming_the_file_and_component(string controller, string probe, string problem)
    {
        using var folder = new ContentFolder().Scene("needs.json", Scene(controller, probe)).BuildList("needs.json");
        var (host, _, log) = folder.Host();
        NeedsProbe.CreateCalls = 0;

        host.Scenes.LoadNow(0);

        Assert.Equal(-1, host.Scene.BuildIndex);
        var line = Assert.Single(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("needs.json: $.objects[", line);
        Assert.Contains(".components[0]: NeedsProbe on 'probe': " + problem, line);
        Assert.Equal(0, NeedsProbe.CreateCalls);

        var problems = ContentCheck.Run(host, host.Scenes.Source);
        Assert.Contains(problems, p => p.EndsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_complete_scene_loads_and_its_warnings_reach_the_log()
    {
        using var folder = new ContentFolder().Scene("needs.json", Scene(Controller, ", \"warnMe\": true")).BuildList("needs.json");
        var (host, _, log) = folder.Host();
        NeedsProbe.CreateCalls = 0;

        host.Scenes.LoadNow(0);

        Assert.Equal(1, NeedsProbe.CreateCalls);
        Assert.Contains(log.Lines, l => l.Contains("NeedsProbe on 'probe': asked to warn", StringComparison.Ordinal));
    }
}
