/*
 * Checks that materials are found by name with colour, emission and pattern, and that bad
 * definitions are refused. Errors carry a JSON path, which is what lets someone editing the
 * content find the faulty value.
 */
using Lowlight.Engine.Tests.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Materials_load_by_name_with_their_colour()
    {
        var content = TestContent.Library();
        var laser = content.Resolve<Material>("laser");
        Assert.Equal(0.8f, laser.Color.W);
        Assert.Equal(1f, laser.Emission.X);
        Assert.Equal(1f, content.GetMaterial("wall").Color.W);
        Assert.Contains("floor", content.MaterialNames());
        Assert.ThrowsAny<ContentException>(() => content.GetMaterial("chrome"));
        Assert.Equal("concrete", content.GetMaterial("wall").Pattern);
        Assert.Null(content.GetMaterial("laser").Pattern);
    }

    /// <summary>
    /// The path is as deep as the fault allows: 2 is out of range at index 1, a colour of two
    /// numbers is blamed as a whole, and a missing colour can only be blamed on its owner, "$.a".
    /// </summary>
    [Theory]
    [InlineData("""{ "a": { "color": [1, 2, 0] } }""", "$.a.color[1]")]
    [InlineData("""{ "a": { "color": [1, 0] } }""", "$.a.color")]
    [InlineData("""{ "a": { } }""", "$.a")]
    [InlineData("""{ "a": { "color": [1, 0, 0], "shine": 1 } }""", "$.a.shine")]
    [InlineData("""{ "a": { "color": [1, 0, 0], "pattern": "marble" } }""", "$.a.pattern")]
    [InlineData("""{ "a": { "color": [1, 0, 0], "pattern": 3 } }""", "$.a.pattern")]
    public void A_bad_material_fails_with_its_json_path(string json, string where)
    {
        var e = Assert.Throws<ContentException>(() => ContentLibrary.ParseMaterials(json, "materials.json"));
        Assert.Equal(where, e.Where);
    }
}
