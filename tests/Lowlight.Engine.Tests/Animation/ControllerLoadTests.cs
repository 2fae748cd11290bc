namespace Lowlight.Engine.Tests.Animation;

public sealed class ControllerLoadTests
{
    const string Good = """
        {
          "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Speed", "type": "float" } ],
          "clips": { "one": { "length": 1 } },
          "layers": [ { "name": "Base Layer", "states": [ { "name": "A", "clip": "one" }, { "name": "B", "clip": "one" } ],
                        "transitions": [ { "from": "A", "to": "B", "when": ["Go"] } ] } ]
        }
        """;

    [Theory]
    [InlineData("\"to\": \"B\"", "\"to\": \"Nowhere\"", "$.layers[0].transitions[0].to", "unknown state 'Nowhere'")]
    [InlineData("\"from\": \"A\"", "\"from\": \"Q\"", "$.layers[0].transitions[0].from", "unknown state 'Q'")]
    [InlineData("[\"Go\"]", "[\"Run\"]", "$.layers[0].transitions[0].when[0]", "unknown parameter 'Run'")]
    [InlineData("[\"Go\"]", "[\"Go > 1\"]", "$.layers[0].transitions[0].when[0]", "is a bool, not a float")]
    [InlineData("[\"Go\"]", "[\"Speed\"]", "$.layers[0].transitions[0].when[0]", "is a float, not a bool")]
    [InlineData("[\"Go\"]", "[\"Speed >= 1\"]", "$.layers[0].transitions[0].when[0]", "cannot read the condition")]
    [InlineData("\"clip\": \"one\" }, { \"name\": \"B\"", "\"clip\": \"two\" }, { \"name\": \"B\"", "$.layers[0].states[0].clip", "unknown clip 'two'")]
    [InlineData("{ \"name\": \"A\", \"clip\": \"one\" }", "{ \"name\": \"A\", \"clip\": \"one\", \"behaviours\": [\"NoSuchBehaviour\"] }", "$.layers[0].states[0].behaviours[0]", "unknown state behaviour 'NoSuchBehaviour'")]
    [InlineData("\"length\": 1", "\"length\": 0", "$.clips.one.length", "must be above 0")]
    [InlineData("\"length\": 1", "\"lenght\": 1", "$.clips.one.lenght", "unknown key")]
    [InlineData("\"type\": \"float\"", "\"type\": \"int\"", "$.parameters[1].type", "not a parameter type")]
    public void A_bad_controller_fails_at_load_with_the_file_and_json_path(string find, string replace, string where, string problem)
    {
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.Parse(Good.Replace(find, replace), "animators/bad.json"));
        Assert.Equal("animators/bad.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Broken_json_names_the_line()
    {
        var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.Parse("{\n \"layers\": [\n }", "x.json"));
        Assert.StartsWith("line ", e.Where);
    }

    [Fact]
    public void Every_controller_in_the_content_folder_loads()
    {
        var content = TestContent.Library();
        var names = content.AnimatorControllerNames();
        Assert.Contains("player", names);
        Assert.Contains("guard", names);
        Assert.Contains("door", names);
        foreach (var name in names) Assert.Same(content.GetAnimatorController(name), content.GetAnimatorController(name));
        var e = Assert.Throws<ContentException>(() => content.GetAnimatorController("../sounds"));
        Assert.Contains("not a controller name", e.Problem);
        Assert.Throws<ContentException>(() => content.GetAnimatorController("missing"));
    }
}
