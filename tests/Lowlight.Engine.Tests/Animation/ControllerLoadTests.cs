/*
 * Checks that controller data is refused early, with a message that leads an author to the
 * mistake. It follows the data through three stages: parsing JSON text, finding a controller by
 * name while a scene loads, and checking content without playing it. Parse errors carry a file, a
 * place and a problem as separate properties. A failed scene load ends up as a line in the log,
 * and the content check returns its findings as a list.
 */
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Animation;

public sealed class ControllerLoadTests
{
    /// <summary>
    /// The rows below break this text by replacing pieces of it, so the pieces must match it to the
    /// letter, spaces included; a change here may need the same change there.
    /// </summary>
    const string Good = """
        {
          "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Speed", "type": "float" } ],
          "clips": { "one": { "length": 1 } },
          "layers": [ { "name": "Base Layer", "states": [ { "name": "A", "clip": "one" }, { "name": "B", "clip": "one" } ],
                        "transitions": [ { "from": "A", "to": "B", "when": ["Go"] } ] } ]
        }
        """;

    /// <summary>
    /// Each row holds the text to find, its replacement, the JSON path to be reported and part of
    /// the message. Indexes in paths count from 0, so parameters[1] is Speed. The "lenght" row
    /// depends on its misspelling, since it tests that an unknown key is reported under the name as
    /// written.
    /// </summary>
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
        // If the text were not found, the replacement would leave the JSON valid and the test
        // would fail only for want of an exception. This points at the row instead.
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => AnimatorControllerLoader.Parse(Good.Replace(find, replace), "animators/bad.json"));
        Assert.Equal("animators/bad.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Broken_json_names_the_line()
    {
        // The array opened on the second line is closed by a brace, so there is no complete
        // document to give a path into, and the place is a line number instead.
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
        // Two requests for one name must return the same instance, so a controller is shared by
        // whatever asks for it.
        foreach (var name in names) Assert.Same(content.GetAnimatorController(name), content.GetAnimatorController(name));
        // A name that climbs out of the folder or contains a null character is refused as a name,
        // which is a different problem from a well-formed name that has no controller.
        foreach (var bad in new[] { "../sounds", "cctv\0sweep" })
        {
            var e = Assert.ThrowsAny<ContentException>(() => content.GetAnimatorController(bad));
            Assert.Contains("not a controller name", e.Problem);
        }
        Assert.ThrowsAny<ContentException>(() => content.GetAnimatorController("missing"));
    }
}

public sealed class AnimatorByNameTests
{
    /// <summary>
    /// Builds a host with a single scene holding one door. Leaving out the panels gives the door
    /// controller's curves no children to move.
    /// </summary>
    static GameHost Host(string controller, bool withPanels, bool catchErrors = false)
    {
        var host = new GameHost(new HostOptions
        {
            Content = TestContent.Library(),
            Log = new MemoryLog(),
            CatchComponentErrors = catchErrors,
            Scenes = new DelegateSceneSource().Add("door", scene =>
            {
                var door = scene.CreateObject("door");
                door.AddComponent<Animator>().Controller = controller;
                if (withPanels)
                {
                    // The panels are created after the animator was added, so a load with them
                    // succeeds only if the animator looks for its children once they exist.
                    scene.CreateObject("panel_left", door);
                    scene.CreateObject("panel_right", door);
                }
            }),
        });
        return host;
    }

    [Fact]
    public void An_animator_loads_its_controller_by_name_at_creation()
    {
        var host = Host("door", withPanels: true);
        host.Scenes.LoadNow(0);
        var animator = host.Scene.Find("door")!.GetComponent<Animator>()!;
        // No frame has run yet, so both the controller and the first state must be in place when
        // LoadNow returns.
        Assert.Equal("door", animator.ControllerAsset!.Name);
        Assert.Equal(AnimatorId.Of("Base Layer.Closed"), animator.GetCurrentStateId(0));
    }

    // With the game's own error policy too: a bad controller used to load, then throw out of the first frame.
    [Theory]
    [InlineData("gate", true, false, "no animator controller named 'gate'")]
    [InlineData("gate", true, true, "no animator controller named 'gate'")]
    [InlineData("door", false, true, "moves a child 'panel_left' that the object does not have")]
    [InlineData("", true, true, "names no controller")]
    public void A_missing_controller_or_curve_target_fails_the_load_and_no_frame_sees_it(string controller, bool withPanels, bool catchErrors, string problem)
    {
        var host = Host(controller, withPanels, catchErrors);
        host.Scenes.LoadNow(0);

        // LoadNow does not throw for a bad scene. The failure shows in the index of -1 and in the
        // log.
        Assert.Equal(-1, host.Scene.BuildIndex);
        var log = (MemoryLog)host.Log;
        // One line has to hold all three facts: the scene, the component with its object, and the
        // cause.
        Assert.Contains(log.Lines, l => l.StartsWith("error: scene 0 not loaded", StringComparison.Ordinal)
            && l.Contains("Animator on 'door'", StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal));
        // These need no assertion, since an exception leaving either frame fails the test.
        host.Frame();
        host.Frame();
    }
}

public sealed class AssetCheckTests
{
    [Fact]
    public void The_shipped_controllers_sounds_and_materials_pass_the_content_check() =>
        Assert.Empty(AssetCheck.Run(TestContent.Library()));

    [Fact]
    public void A_scene_file_whose_animator_names_a_missing_controller_fails_the_check_naming_file_and_component()
    {
        using var folder = new ContentFolder().Scene("gate.json", """
            { "name": "gate", "objects": [ { "name": "gate", "components": [ { "type": "Animator", "Controller": "gate" } ] } ] }
            """).BuildList("gate.json");
        var (host, _, _) = folder.Host();

        // Exactly one problem may mention this scene file; problems about other content do not
        // affect the result.
        var problem = Assert.Single(ContentCheck.Run(host, host.Scenes.Source), p => p.Contains("gate.json", StringComparison.Ordinal));

        // The message narrows down step by step: file, JSON path of the component, component and
        // object, then the property with its value. The cause follows.
        Assert.Contains("gate.json: $.objects[0].components[0]: Animator on 'gate': Controller 'gate':", problem);
        Assert.Contains("no animator controller named 'gate'", problem);
    }
}
