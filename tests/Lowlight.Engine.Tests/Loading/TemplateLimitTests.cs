/*
 * Drives ObjectPlanner's three limits through JsonSceneFile.Build: nesting depth, objects per
 * instance and objects per scene. The tests generate their templates in loops and take the limits
 * from ObjectPlanner's constants, so the expected messages follow when a limit changes. LoadFails
 * serves the two tests whose scene is a single use of t0.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>Templates inside templates can nest too deep for the stack or multiply past any memory; both are content errors.</summary>
public sealed class TemplateLimitTests
{
    /// <summary>
    /// The caller must already have written t0 and whatever it uses, and remains the one to dispose
    /// the folder.
    /// </summary>
    static ContentException LoadFails(ContentFolder folder)
    {
        folder.Scene("s.json", """{ "objects": [ { "template": "t0" } ] }""").BuildList("s.json");
        var (host, _, _) = folder.Host();
        return Assert.Throws<ContentException>(() => new JsonSceneFile().Build(new Scene(host, -1, "probe"), folder.PathOf("scenes/s.json")));
    }

    [Fact]
    public void A_chain_of_5000_nested_templates_fails_at_the_depth_limit_instead_of_overflowing_the_stack()
    {
        using var folder = new ContentFolder();
        for (var i = 0; i < 5000; i++)
            folder.Template($"t{i}", i == 4999 ? """{ "name": "leaf" }""" : $$"""{ "name": "n{{i}}", "children": [ { "template": "t{{i + 1}}" } ] }""");
        var e = LoadFails(folder);
        Assert.Contains($"nest more than {ObjectPlanner.MaxTemplateDepth} deep", e.Problem);
        // With t0 at depth 1, template t(Max-1) sits exactly at the limit, and the child it asks
        // for is one too deep. The error therefore names that file and that child.
        Assert.EndsWith($"t{ObjectPlanner.MaxTemplateDepth - 1}.json", e.File);
        Assert.Equal("$.children[0].template", e.Where);
    }

    [Fact]
    public void Templates_that_each_hold_two_copies_of_the_next_fail_at_the_object_limit_naming_the_use_in_the_scene()
    {
        using var folder = new ContentFolder();
        // Each level doubles the count, so 25 small files would give 2^24, or 16777216, leaves.
        for (var i = 0; i < 24; i++)
            folder.Template($"t{i}", $$"""{ "name": "n", "children": [ { "template": "t{{i + 1}}", "name": "a" }, { "template": "t{{i + 1}}", "name": "b" } ] }""");
        folder.Template("t24", """{ "name": "leaf" }""");
        var e = LoadFails(folder);
        Assert.EndsWith("s.json", e.File);
        Assert.Equal("$.objects[0].template", e.Where);
        Assert.Contains($"template 't0' makes more than {ObjectPlanner.MaxObjectsPerInstance} objects", e.Problem);
    }

    [Fact]
    public void A_scene_of_many_small_instances_fails_at_the_scene_limit()
    {
        using var folder = new ContentFolder();
        folder.Template("t0", """{ "name": "crate" }""");
        // One use more than the scene may hold. Each instance is a single object, so the limit per
        // instance does not come into play.
        var uses = string.Join(", ", Enumerable.Range(0, ObjectPlanner.MaxObjects + 1).Select(i => $$"""{ "template": "t0", "name": "crate{{i}}" }"""));
        folder.Scene("many.json", $$"""{ "objects": [ {{uses}} ] }""").BuildList("many.json");
        var (host, _, _) = folder.Host();
        var e = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(new Scene(host, -1, "probe"), folder.PathOf("scenes/many.json")));
        Assert.Contains($"more than {ObjectPlanner.MaxObjects} objects in all", e.Problem);
    }
}
