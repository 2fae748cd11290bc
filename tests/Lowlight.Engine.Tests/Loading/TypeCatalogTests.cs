/*
 * Checks how class names in content are matched to types by TypeCatalog, first on its own and then
 * through hosts and ContentCheck. A lookup asks for a base kind, Component or StateBehaviour, and
 * gives a type, null for an unknown name, or an error when several classes fit. The twin classes
 * in the Doors and Lifts namespaces provide the clashing names.
 */
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

public class TypeCatalogTests
{
    /// <summary>
    /// Find is handed this to turn a problem into an exception. No lookup here should meet one, so
    /// a clash would surface as a failed test.
    /// </summary>
    static Exception Unexpected(string problem) => new InvalidOperationException(problem);

    [Theory]
    [InlineData("BoxCollider", false, typeof(BoxCollider))]
    [InlineData("LoadOrderProbe", false, null)]
    [InlineData("LoadOrderProbe", true, typeof(LoadOrderProbe))]
    [InlineData("Shared", true, typeof(Doors.Shared))]
    // Not content's to name: abstract, or not public (two test classes are called Marker, and they do not clash).
    [InlineData("Collider", true, null)]
    [InlineData("Marker", true, null)]
    [InlineData("Nope", true, null)]
    public void A_catalog_finds_the_public_concrete_components_of_the_assemblies_added_to_it(string name, bool addTests, Type? expected)
    {
        // A new catalog already finds BoxCollider, as the first row shows, but LoadOrderProbe is
        // unknown until the test assembly is added.
        var types = new TypeCatalog();
        // Added twice, as two modules might: the second time does nothing (its classes do not clash with themselves).
        for (var i = 0; addTests && i < 2; i++) types.Add(typeof(TypeCatalogTests).Assembly);

        Assert.Equal(expected, types.Find<Component>(name, Unexpected));
    }

    [Fact]
    public void A_component_and_a_state_behaviour_of_one_name_are_each_found_as_their_kind()
    {
        var types = TestTypes.Catalog();
        Assert.Equal(typeof(Doors.Shared), types.Find<Component>("Shared", Unexpected));
        Assert.Equal(typeof(Lifts.Shared), types.Find<StateBehaviour>("Shared", Unexpected));
    }

    [Fact]
    public void A_host_knows_the_classes_of_the_modules_installed_into_it_and_no_others()
    {
        using var folder = new ContentFolder()
            .Scene("probe.json", """{ "objects": [ { "name": "a", "components": [ { "type": "SurvivorProbe" } ] } ] }""")
            .BuildList("probe.json");
        // Both hosts read the same folder; this one is built directly, without the test classes
        // that folder.Host() brings in.
        var bare = new GameHost(new HostOptions { Content = new ContentLibrary(folder.Root), Log = new MemoryLog() });
        var installed = folder.Host().Host;

        Assert.Contains(ContentCheck.Run(bare, new JsonSceneSource(bare.Content)), p => p.Contains("there is no component type 'SurvivorProbe'"));
        Assert.Empty(ContentCheck.Run(installed, installed.Scenes.Source));
        // The content library must look names up in the host's own catalog, or the two could
        // disagree about which classes exist.
        Assert.Same(installed.Types, installed.Content.Types);
    }

    [Fact]
    public void Content_that_names_two_classes_of_one_name_fails_naming_both()
    {
        using var folder = new ContentFolder()
            .Scene("twins.json", """{ "objects": [ { "name": "a", "components": [ { "type": "Twin" } ] } ] }""")
            .BuildList("twins.json");
        Directory.CreateDirectory(folder.PathOf("animators"));
        File.WriteAllText(folder.PathOf("animators/steps.json"), """
            { "layers": [ { "name": "Base", "states": [ { "name": "Idle", "behaviours": ["TwinStep"] } ] } ] }
            """);
        var (host, _, _) = folder.Host();

        var problems = ContentCheck.Run(host, host.Scenes.Source);

        // Both clashes come out of a single run, the scene's before the animator's, so the check
        // goes on after its first problem.
        Assert.Equal(2, problems.Count);
        Assert.EndsWith("twins.json: $.objects[0].components[0].type: 'Twin' names more than one Component class "
            + "(Lowlight.Engine.Tests.Loading.Doors.Twin, Lowlight.Engine.Tests.Loading.Lifts.Twin); rename all but one", problems[0]);
        Assert.EndsWith("steps.json: $.layers[0].states[0].behaviours[0]: 'TwinStep' names more than one StateBehaviour class "
            + "(Lowlight.Engine.Tests.Loading.Doors.TwinStep, Lowlight.Engine.Tests.Loading.Lifts.TwinStep); rename all but one", problems[1]);
    }
}
