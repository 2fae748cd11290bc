/*
 * Checks that a component's needs are verified before its creation call runs. NeedsProbe looks up
 * a tagged controller, a named child, that child's AudioSource and a build index in its check, and
 * its creation call writes CreatedLine to the log. The tests load scenes with one need missing, a
 * complete scene, and a probe added during play, and use that log line to tell whether creation
 * was reached.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

public class SceneCheckTests
{
    /// <summary>
    /// Both parts are pasted in as raw JSON: controller must be empty or end with a comma, as the
    /// probe object follows it, and probe must be empty or begin with one.
    /// </summary>
    static string Scene(string controller, string probe) => $$"""
        { "name": "needs", "objects": [ {{controller}}
            { "name": "probe", "components": [ { "type": "NeedsProbe" {{probe}} } ] } ] }
        """;

    /// <summary>
    /// Has everything NeedsProbe looks for, with the trailing comma that Scene needs.
    /// </summary>
    const string Controller = """
        { "name": "controller", "tag": "GameController", "children": [ { "name": "secondaryMusic", "components": [ { "type": "AudioSource" } ] } ] },
        """;

    /// <summary>
    /// The cases follow the order of the look-ups, each getting one step further than the last. The
    /// list holds a single scene, so 0 is the only valid index; the first four cases leave
    /// sceneToLoad at 0, which passes.
    /// </summary>
    [Theory]
    [InlineData("", "", "needs an active object tagged \"GameController\"")]
    [InlineData("""{ "name": "controller", "tag": "GameController", "active": false },""", "", "needs an active object tagged \"GameController\"")]
    [InlineData("""{ "name": "controller", "tag": "GameController" },""", "", "needs 'controller' to have a child named \"secondaryMusic\"")]
    [InlineData("""{ "name": "controller", "tag": "GameController", "children": [ { "name": "secondaryMusic" } ] },""", "",
        "needs a AudioSource on 'secondaryMusic'")]
    [InlineData(Controller, ", \"sceneToLoad\": 1", "sceneToLoad is 1, outside the build list (0..0)")]
    [InlineData(Controller, ", \"sceneToLoad\": -1", "sceneToLoad is -1, outside the build list (0..0)")]
    public void A_scene_missing_what_a_component_relies_on_fails_to_load_naming_the_file_and_component(string controller, string probe, string problem)
    {
        using var folder = new ContentFolder().Scene("needs.json", Scene(controller, probe)).BuildList("needs.json");
        var (host, _, log) = folder.Host();

        host.Scenes.LoadNow(0);

        Assert.Equal(-1, host.Scene.BuildIndex);
        var line = Assert.Single(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // The match stops at the bracket because the probe is objects[0] without a controller and
        // objects[1] behind one.
        Assert.Contains("needs.json: $.objects[", line);
        Assert.Contains(".components[0]: NeedsProbe on 'probe': " + problem, line);
        Assert.DoesNotContain(NeedsProbe.CreatedLine, log.Lines);

        // A look-up on what an earlier one did not find adds nothing: one missing thing, one problem.
        var problems = ContentCheck.Run(host, host.Scenes.Source);
        Assert.EndsWith(problem, Assert.Single(problems, p => p.Contains("NeedsProbe", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_complete_scene_loads_and_its_warnings_reach_the_log()
    {
        using var folder = new ContentFolder().Scene("needs.json", Scene(Controller, ", \"warnMe\": true")).BuildList("needs.json");
        var (host, _, log) = folder.Host();

        host.Scenes.LoadNow(0);

        Assert.Single(log.Lines, NeedsProbe.CreatedLine);
        // Unlike a problem, a warning does not stop the load; it is logged with the component and
        // object it came from.
        Assert.Contains(log.Lines, l => l.Contains("NeedsProbe on 'probe': asked to warn", StringComparison.Ordinal));
        // The creation call has what the check found, without looking it up again.
        var music = host.Scene.Find("controller")!.FindChild("secondaryMusic")!.GetComponent<AudioSource>();
        Assert.NotNull(music);
        Assert.Same(music, host.Scene.Find("probe")!.GetComponent<NeedsProbe>()!.MusicAtCreate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_added_during_play_is_checked_before_its_creation_call(bool controllerThere)
    {
        // Here the controller is the only object, so its trailing comma has to go or the JSON
        // would not be valid.
        var scene = $$"""{ "name": "later", "objects": [ {{(controllerThere ? Controller.TrimEnd().TrimEnd(',') : "")}} ] }""";
        using var folder = new ContentFolder().Scene("later.json", scene).BuildList("later.json");
        var (host, _, log) = folder.Host();
        host.Scenes.LoadNow(0);
        // The parent is there to show in the error, which names the object by its whole path,
        // shelf/holder.
        var holder = host.Scene.CreateObject("holder", host.Scene.CreateObject("shelf"));

        if (controllerThere)
        {
            // The check and the creation call both run inside AddComponent, so the log line is
            // there without stepping a frame.
            var probe = holder.AddComponent<NeedsProbe>();
            Assert.Single(log.Lines, NeedsProbe.CreatedLine);
            Assert.NotNull(probe.MusicAtCreate);
            return;
        }
        // During play the failed check is thrown to the caller of AddComponent, not logged as in a
        // scene load.
        var e = Assert.Throws<SceneCheckException>(() => holder.AddComponent<NeedsProbe>());
        Assert.Equal("scene 'later': object 'shelf/holder': NeedsProbe on 'holder': needs an active object tagged \"GameController\"", Assert.Single(e.Problems));
        Assert.DoesNotContain(NeedsProbe.CreatedLine, log.Lines);
    }
}
