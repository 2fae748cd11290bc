/*
 * Checks that content which parses but makes no sense is refused with its file, its place and the
 * reason. Most tests put a JSON fragment into a one-scene folder, build it through LoadFails and
 * compare the ContentException's Where and Problem with what they expect. The places are JSON
 * paths counted from zero, so they depend on where the helpers put the fragment. The last test
 * applies the same idea to input scripts, where the place is a line number.
 */
using Lowlight.Engine.Input;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>Values a field could hold but that mean nothing are refused with the file and path, not taken quietly.</summary>
public sealed class NonsenseValueTests
{
    /// <summary>
    /// Calls JsonSceneFile.Build directly, because a load through host.Scenes logs the error and
    /// carries on, leaving no exception to catch. The fragment lands inside the "objects" array, so
    /// its first object is $.objects[0].
    /// </summary>
    static ContentException LoadFails(string objects)
    {
        using var folder = new ContentFolder().Scene("s.json", $$"""{ "objects": [ {{objects}} ] }""").BuildList("s.json");
        var (host, _, _) = folder.Host();
        return Assert.Throws<ContentException>(() => new JsonSceneFile().Build(new Scene(host, -1, "probe"), folder.PathOf("scenes/s.json")));
    }

    /// <summary>
    /// Wraps one component in one object, which is why the expected places below all begin with
    /// $.objects[0].components[0].
    /// </summary>
    static string One(string component) => $$"""{ "name": "thing", "components": [ {{component}} ] }""";

    /// <summary>
    /// For a vector the place includes the faulty element: Size [1, -2, 1] fails at Size[1]. The
    /// two FontSize cases fail for different reasons: -2147483649 is one below the smallest int and
    /// is out of range as a number, while -2 fits an int and breaks the property's own 1..1000.
    /// Likewise 1e308 is a valid double but too large for a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, -2, 1] }""", "$.objects[0].components[0].Size[1]", "-2 means nothing here: Size is at least 0")]
    [InlineData("""{ "type": "SphereCollider", "Radius": -0.5 }""", "$.objects[0].components[0].Radius", "Radius is at least 0")]
    [InlineData("""{ "type": "CapsuleCollider", "Height": -1 }""", "$.objects[0].components[0].Height", "Height is at least 0")]
    [InlineData("""{ "type": "NavFloor", "Size": [-10, 10] }""", "$.objects[0].components[0].Size[0]", "Size is at least 0")]
    [InlineData("""{ "type": "NavAgent", "Radius": 140 }""", "$.objects[0].components[0].Radius", "Radius is 0..8")]
    [InlineData("""{ "type": "AudioSource", "Volume": -5 }""", "$.objects[0].components[0].Volume", "Volume is 0..1")]
    [InlineData("""{ "type": "AudioSource", "Volume": 1e6 }""", "$.objects[0].components[0].Volume", "Volume is 0..1")]
    [InlineData("""{ "type": "Light", "Color": [1, 2, 1] }""", "$.objects[0].components[0].Color[1]", "Color is 0..1")]
    [InlineData("""{ "type": "Light", "Range": -3 }""", "$.objects[0].components[0].Range", "Range is at least 0")]
    [InlineData("""{ "type": "UiText", "Color": [1, 1, 1, -0.5] }""", "$.objects[0].components[0].Color[3]", "outside a colour's 0..1")]
    [InlineData("""{ "type": "UiText", "FontSize": -2147483649 }""", "$.objects[0].components[0].FontSize", "out of range")]
    [InlineData("""{ "type": "UiText", "FontSize": -2 }""", "$.objects[0].components[0].FontSize", "FontSize is 1..1000")]
    [InlineData("""{ "type": "WorldText", "Height": -1 }""", "$.objects[0].components[0].Height", "Height is 0.001..100")]
    [InlineData("""{ "type": "Light", "Intensity": 1e308 }""", "$.objects[0].components[0].Intensity", "out of range")]
    public void A_value_that_means_nothing_is_refused_with_its_path(string component, string where, string problem)
    {
        var e = LoadFails(One(component));
        Assert.EndsWith("s.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Both 3.4e38 and 1e30 still fit in a float, so the refusal has to come from a tighter limit
    /// than the type's own.
    /// </summary>
    [Theory]
    [InlineData("position", "[0, 3.4e38, 0]", "$.objects[0].position[1]")]
    [InlineData("rotation", "[1e30, 0, 0]", "$.objects[0].rotation[0]")]
    public void A_place_far_outside_any_level_is_refused(string key, string value, string where)
    {
        var e = LoadFails($$"""{ "name": "player", "{{key}}": {{value}} }""");
        Assert.Equal(where, e.Where);
        Assert.Contains("out of range", e.Problem);
    }

    [Fact]
    public void A_missing_asset_named_by_a_template_is_reported_against_the_template_with_the_nul_shown()
    {
        using var folder = new ContentFolder()
            .Template("crate", """{ "name": "crate", "components": [ { "type": "AudioSource", "Clip": "death\u0000" } ] }""")
            .Scene("s.json", """{ "objects": [ { "template": "crate" } ] }""").BuildList("s.json");
        var (host, _, _) = folder.Host();
        var e = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(new Scene(host, -1, "probe"), folder.PathOf("scenes/s.json")));
        Assert.EndsWith(Path.Combine("templates", "crate.json"), e.File);
        // The path starts at the template's own root, not at the scene object that uses it, so it
        // fits the file named in the error.
        Assert.Equal("$.components[0].Clip", e.Where);
        // The message must spell the NUL out as six visible characters; the next assertion makes
        // sure that no real one is left in it.
        Assert.Contains("no sound named 'death\\u0000'", e.Problem);
        Assert.DoesNotContain('\0', e.Message);
    }

    /// <summary>
    /// One zero axis is enough to fail, and the place is the scale as a whole, not the axis.
    /// </summary>
    [Theory]
    [InlineData("[1, 0, 1]")]
    [InlineData("[-1, -1, -1]")]
    public void A_scale_of_zero_or_below_is_refused(string scale)
    {
        var e = LoadFails($$"""{ "name": "player", "scale": {{scale}} }""");
        Assert.Equal("$.objects[0].scale", e.Where);
        Assert.Contains("a scale is above 0 on every axis", e.Problem);
    }

    /// <summary>
    /// The error points at the later of the two: with door, lamp, door the second door is
    /// children[2].
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "guard" }, { "name": "guard" }""", "$.objects[1]")]
    [InlineData("""{ "name": "room", "children": [ { "name": "door" }, { "name": "lamp" }, { "name": "door" } ] }""", "$.objects[0].children[2]")]
    public void Siblings_of_one_name_are_refused(string objects, string where)
    {
        var e = LoadFails(objects);
        Assert.Equal(where, e.Where);
        Assert.Contains("a sibling is already named", e.Problem);
    }

    [Fact]
    public void Objects_of_one_name_under_different_parents_are_fine()
    {
        using var folder = new ContentFolder()
            .Scene("s.json", """{ "objects": [ { "name": "a", "children": [ { "name": "gun" } ] }, { "name": "b", "children": [ { "name": "gun" } ] } ] }""")
            .BuildList("s.json");
        var (host, _, _) = folder.Host();
        host.Scenes.LoadNow(0);
        // A failed load would leave the index at -1, so 0 shows that the scene was accepted.
        Assert.Equal(0, host.Scene.BuildIndex);
    }

    [Theory]
    [InlineData("5 Horizantal 1", "line 2", "'Horizantal'")]
    [InlineData("7 Snek down", "line 2", "'Snek'")]
    public void An_input_script_naming_an_input_the_game_never_reads_is_refused_at_its_line(string line, string where, string name)
    {
        var script = InputScript.Parse("1 Shout press\n" + line + "\n", "walk.input");
        var e = Assert.Throws<ContentException>(() => script.CheckNames(["Horizontal", "Shout", "Sneak"]));
        Assert.Equal(("walk.input", where), (e.File, e.Where));
        Assert.Contains($"the game reads no input named {name}", e.Problem);
    }
}
