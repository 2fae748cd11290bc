/*
 * Checks how JSON scenes and templates become live objects, from the text in a file to the probes'
 * fields and the order of their calls. Each test writes its content into a ContentFolder, lists
 * scenes with BuildList and takes a host from the folder. Good content is loaded with LoadNow,
 * whose number is a position in that list, and the objects are then looked up by name. Bad content
 * goes straight to JsonSceneFile.Build, so the ContentException reaches the test and its File,
 * Where and Problem can be compared. LoadOrderProbe.Log is static state that one test sets and
 * must clear again.
 */
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

public class SceneFileTests
{
    /// <summary>
    /// The two probes name each other as partner, so whichever object is read first refers to one
    /// further down the file. That can work in both directions only if references are resolved
    /// after both objects exist.
    /// </summary>
    const string TwoProbes = """
        {
          "name": "order",
          "objects": [
            { "name": "a", "components": [ { "type": "LoadOrderProbe", "label": "a", "speed": 4, "partner": "b" } ] },
            { "name": "b", "components": [ { "type": "LoadOrderProbe", "label": "b", "speed": 6, "partner": "a" } ] }
          ]
        }
        """;

    /// <summary>
    /// The probes write each call they receive to a shared list, so the whole order can be compared
    /// as one sequence. The values they noted during creation show what was already in place at
    /// that moment.
    /// </summary>
    [Fact]
    public void A_loaded_scene_gives_defaults_then_file_values_then_references_then_all_creation_calls_then_start_and_frames()
    {
        using var folder = new ContentFolder().Scene("order.json", TwoProbes).BuildList("order.json");
        var (host, clock, _) = folder.Host();
        // The list has to be in place before the load, or the construct entries would be missed.
        // The local and the static field hold the same list, so later entries show up in log as
        // well. The finally block clears the static field even when an assertion fails.
        var log = LoadOrderProbe.Log = new List<string>();
        try
        {
            host.Scenes.LoadNow(0);
            var a = host.Scene.Find("a")!.GetComponent<LoadOrderProbe>()!;
            var b = host.Scene.Find("b")!.GetComponent<LoadOrderProbe>()!;

            // Speed 4 comes from the file and was already set when the creation call ran. The file
            // never mentions untouched, so its 9 is the default the class gives itself.
            Assert.Equal(4f, a.speedAtCreate);
            Assert.Equal(9f, a.untouched);
            // Each creation call sees its partner already holding the file's value, whichever runs first.
            Assert.Equal(6f, a.partnerSpeedAtCreate);
            Assert.Equal(4f, b.partnerSpeedAtCreate);
            Assert.Same(b, a.partner);
            // Both constructions come before the first creation call, and the load ends without
            // any start, physics or frame call.
            Assert.Equal(["construct", "construct", "create a", "create b"], log);

            // The same list keeps growing, so its first four entries are repeated here. The step
            // adds physics, then start, then frame, and each phase passes through both objects in
            // file order before the next begins.
            host.Step(clock, 1, 0.02);
            Assert.Equal(["construct", "construct", "create a", "create b", "physics a", "physics b", "start a", "start b", "frame a", "frame b"], log);
        }
        finally { LoadOrderProbe.Log = null; }
    }

    [Fact]
    public void Every_kind_of_value_object_key_and_reference_reaches_the_objects()
    {
        // One probe carries a field for each kind of value. The long 5000000000 is above the int
        // limit of 2147483647, so reading it as an int would fail. References are written as plain
        // names or as paths such as holder/eye, and some point to objects that come later in the
        // file.
        using var folder = new ContentFolder()
            .Template("marker", """{ "name": "marker", "tag": "Marker" }""")
            .Scene("kinds.json", """
            {
              "name": "kinds",
              "objects": [
                { "name": "holder", "tag": "GameController", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [ {
                    "type": "ValueKindsProbe", "aFloat": 1.5, "anInt": -7, "aLong": 5000000000, "aDouble": 0.25, "aBool": true,
                    "aString": "hello", "mood": "Alert", "aVector2": [4, 5], "aVector": [1, 0, -1], "aRotation": [0, 180, 0],
                    "colour": [0.5, 0.25, 1], "numbers": [1, 2.5], "counts": [3, 4], "words": ["x", "y"],
                    "target": "holder/eye", "thing": "other", "other": "other", "route": ["wp1", "wp2", "holder/eye"],
                    "group": ["wp1", null], "spawnable": "marker", "maybe": 3, "range": 12, "inset": [10, 20, 64, 32.5]
                  } ],
                  "children": [ { "name": "eye", "active": false, "position": [0, 1, 0] } ] },
                { "name": "other", "components": [ { "type": "ValueKindsProbe", "aString": null } ] },
                { "name": "wp1" }, { "name": "wp2" }
              ]
            }
            """).BuildList("kinds.json");
        var (host, _, _) = folder.Host();
        host.Scenes.LoadNow(0);
        var holder = host.Scene.Find("holder")!;
        var probe = holder.GetComponent<ValueKindsProbe>()!;
        var eye = holder.FindChild("eye")!;
        var other = host.Scene.Find("other")!;

        Assert.Equal(("GameController", 5), (holder.Tag, holder.Layer));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        // Angles are in degrees: 90 about Y turns the forward axis from +Z to +X, so twice Forward
        // is (2, 0, 0). The comparison is approximate because the rotation goes through rounded
        // trigonometry.
        Assert.True(MathUtil.Approximately(new Vector3(2, 0, 0), holder.Transform.Forward * 2));
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.False(eye.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), eye.Transform.LocalPosition);

        Assert.Equal((1.5f, -7, 5000000000L, 0.25, true, "hello", FixtureMood.Alert),
            (probe.aFloat, probe.anInt, probe.aLong, probe.aDouble, probe.aBool, probe.aString, probe.mood));
        Assert.Equal(new Vector2(4, 5), probe.aVector2);
        Assert.Equal(new Vector3(1, 0, -1), probe.aVector);
        // Half a turn about Y takes +Z to -Z. Comparing a turned vector avoids comparing
        // quaternions, where q and -q stand for the same rotation but have different numbers.
        Assert.True(MathUtil.Approximately(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, probe.aRotation)));
        // The file gives three numbers for the colour; the fourth component is filled in as 1.
        Assert.Equal(new Vector4(0.5f, 0.25f, 1, 1), probe.colour);
        Assert.Equal([1f, 2.5f], probe.numbers);
        Assert.Equal([3, 4], probe.counts);
        Assert.Equal(["x", "y"], probe.words);
        // The type of the field decides what a name turns into: target receives the Transform of
        // the object found, thing the object itself, and other the component on that object.
        Assert.Same(eye.Transform, probe.target);
        Assert.Same(other, probe.thing);
        Assert.Same(other.GetComponent<ValueKindsProbe>(), probe.other);
        // The third entry was written as the path holder/eye, but the object's own name is just
        // eye.
        Assert.Equal(["wp1", "wp2", "eye"], probe.route.Select(t => t.SceneObject.Name));
        // A null inside a list of references keeps its place, so the list has two entries and the
        // positions of the others do not shift.
        Assert.Equal(2, probe.group.Count);
        Assert.Null(probe.group[1]);
        Assert.Equal("marker", probe.spawnable!.Name);
        Assert.Equal(3, probe.maybe);
        // The file spells this key range in lower case, and the value is read back through Range.
        Assert.Equal(12f, probe.Range);
        Assert.Equal(new PixelRect(10, 20, 64, 32.5f), probe.inset);
        Assert.Null(other.GetComponent<ValueKindsProbe>()!.aString);
    }

    [Fact]
    public void A_template_use_takes_overrides_additions_and_resolves_paths_inside_its_instance_first()
    {
        // The template's paths start at the root of the instance: gun/muzzle is a grandchild, and
        // the target gun, written on the gun's own component, still means the child of the root.
        // The scene also has a root object called gun, so a lookup that began in the scene would
        // find the wrong one.
        using var folder = new ContentFolder()
            .Template("guard", """
            {
              "name": "guard", "tag": "Enemy",
              "components": [ { "type": "SpawnProbe", "muzzle": "gun/muzzle", "value": 2 } ],
              "children": [ { "name": "gun", "children": [ { "name": "muzzle" } ],
                              "components": [ { "type": "ValueKindsProbe", "aFloat": 1, "target": "gun" } ] } ]
            }
            """)
            .Scene("guards.json", """
            {
              "name": "guards",
              "objects": [
                { "name": "gun" },
                { "template": "guard", "name": "guard_a", "position": [4, 0, 2] },
                { "template": "guard", "name": "guard_b", "tag": "Boss",
                  "overrides": { "SpawnProbe": { "value": 7 }, "gun/ValueKindsProbe": { "aFloat": 3, "thing": "gun" } },
                  "components": [ { "type": "ValueKindsProbe", "anInt": 1 } ],
                  "children": [ { "name": "hat" } ] }
              ]
            }
            """).BuildList("guards.json");
        var (host, _, _) = folder.Host();
        host.Scenes.LoadNow(0);
        var a = host.Scene.Find("guard_a")!;
        var b = host.Scene.Find("guard_b")!;
        var sceneGun = host.Scene.Find("gun")!;

        // The tag comes from the template, while the position comes from the use in the scene.
        Assert.Equal(("Enemy", new Vector3(4, 0, 2)), (a.Tag, a.Transform.Position));
        Assert.Equal(2, a.GetComponent<SpawnProbe>()!.value);
        Assert.Same(a.FindPath("gun/muzzle")!.Transform, a.GetComponent<SpawnProbe>()!.muzzle);
        // The probe noted during its creation call that the muzzle was there, so references inside
        // an instance are also resolved before creation calls run.
        Assert.True(a.GetComponent<SpawnProbe>()!.createdWithMuzzle);
        // "gun" inside a template names the instance's own child, not the scene's root object of that name.
        Assert.Same(a.FindChild("gun")!.Transform, a.FindChild("gun")!.GetComponent<ValueKindsProbe>()!.target);

        Assert.Equal("Boss", b.Tag);
        // The override replaces the template's 2 with 7, while guard_a above keeps 2: a change
        // made by one use does not leak into another.
        Assert.Equal(7, b.GetComponent<SpawnProbe>()!.value);
        // In an override key the last part is the component type and what precedes it is the path
        // of the child, so gun/ValueKindsProbe reaches the component on the gun. Its aFloat goes
        // from 1 to 3. The reference to gun is written in the scene file, yet it resolves inside
        // the instance too.
        var bGun = b.FindChild("gun")!.GetComponent<ValueKindsProbe>()!;
        Assert.Equal(3f, bGun.aFloat);
        Assert.Same(b.FindChild("gun"), bGun.thing);
        // The template puts its ValueKindsProbe on the gun and none on the root, so the one found
        // on the root is the component added by this use.
        Assert.Equal(1, b.GetComponent<ValueKindsProbe>()!.anInt);
        Assert.NotNull(b.FindChild("hat"));
        Assert.NotSame(sceneGun, b.FindChild("gun"));
    }

    public static TheoryData<string, string, string, string> BrokenScenes => new()
    {
        { "unknown component type", """{ "objects": [ { "name": "a", "components": [ { "type": "NoSuchThing" } ] } ] }""",
          "$.objects[0].components[0].type", "no component type 'NoSuchThing'" },
        { "unknown field", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "aFlaot": 1 } ] } ] }""",
          "$.objects[0].components[0].aFlaot", "no public field or settable property 'aFlaot'" },
        { "read-only property", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "ReadOnlyLength": 1 } ] } ] }""",
          "$.objects[0].components[0].ReadOnlyLength", "no public field or settable property" },
        { "wrong value type", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "aFloat": "fast" } ] } ] }""",
          "$.objects[0].components[0].aFloat", "expected a number, found \"fast\"" },
        { "fraction for an int", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "anInt": 1.5 } ] } ] }""",
          "$.objects[0].components[0].anInt", "expected a whole number" },
        { "short rectangle", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "inset": [1, 2, 3] } ] } ] }""",
          "$.objects[0].components[0].inset", "expected a PixelRect [X, Y, Width, Height]" },
        { "short vector", """{ "objects": [ { "name": "a", "position": [1, 2] } ] }""",
          "$.objects[0].position", "expected [x, y, z]" },
        { "unknown enum name", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "mood": "calm" } ] } ] }""",
          "$.objects[0].components[0].mood", "one of Calm, Alert" },
        { "missing reference", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "route": ["a", "nowhere/x"] } ] } ] }""",
          "$.objects[0].components[0].route[1]", "no object 'nowhere/x'" },
        { "reference without the component", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "other": "b" } ] }, { "name": "b" } ] }""",
          "$.objects[0].components[0].other", "'b' has no ValueKindsProbe" },
        { "unknown template", """{ "objects": [ { "template": "ghost" } ] }""",
          "$.objects[0].template", "no template 'ghost'" },
        { "template name leaving the folder", """{ "objects": [ { "template": "../scenes/build" } ] }""",
          "$.objects[0].template", "not a template name" },
        { "unknown object key", """{ "objects": [ { "name": "a", "postion": [0, 0, 0] } ] }""",
          "$.objects[0].postion", "unknown key 'postion'" },
        { "object without a name", """{ "objects": [ { "tag": "Player" } ] }""",
          "$.objects[0]", "needs a \"name\"" },
        { "layer out of range", """{ "objects": [ { "name": "a", "layer": 32 } ] }""",
          "$.objects[0].layer", "a layer is 0..31" },
        { "key given twice", """{ "objects": [ { "name": "a", "components": [ { "type": "ValueKindsProbe", "anInt": 1, "anInt": 2 } ] } ] }""",
          "$.objects[0].components[0].anInt", "given twice" },
        { "broken JSON", "{ \"objects\": [\n  { \"name\": \"a\" }\n  { \"name\": \"b\" }\n] }",
          "line 3", "broken JSON" },
    };

    /// <summary>
    /// Each row is tried in two ways: built directly, where the exception can be inspected, and
    /// loaded through the host, where the failure must end up in the log and leave the running
    /// scene alone. The label parameter is unused in the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_bad_scene_file_names_the_file_the_place_and_the_problem_and_loads_nothing(string _, string json, string where, string problem)
    {
        using var folder = new ContentFolder().Scene("good.json", """{ "objects": [ { "name": "keeper" } ] }""")
            .Scene("bad.json", json).BuildList("good.json", "bad.json");
        var (host, clock, log) = folder.Host();
        host.Scenes.LoadNow(0);

        // Building into a separate scene keeps the host's loaded scene out of it and lets the
        // exception through to the test.
        var e = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(NewScene(host), folder.PathOf("scenes/bad.json")));
        Assert.EndsWith("bad.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);

        // Index 1 is bad.json in the build list. The step must not throw: the host still has scene
        // 0 with its keeper object, and the log line repeats the place of the fault.
        host.Scenes.LoadScene(1);
        host.Step(clock);
        Assert.Equal(0, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.Find("keeper"));
        Assert.Contains(log.Lines, l => l.StartsWith("error: scene 1 not loaded") && l.Contains(where));
    }

    [Fact]
    public void Errors_inside_a_template_name_the_template_file_and_those_of_a_use_name_the_scene()
    {
        // The build list holds just s.json, because Build takes a path and does not need the other
        // scenes listed.
        using var folder = new ContentFolder()
            .Template("broken", """{ "name": "broken", "components": [ { "type": "SpawnProbe", "value": true } ] }""")
            .Template("fine", """{ "name": "fine", "components": [ { "type": "SpawnProbe" } ] }""")
            .Template("loop", """{ "template": "loop" }""")
            .Scene("s.json", """{ "objects": [ { "template": "broken" } ] }""")
            .Scene("o.json", """{ "objects": [ { "template": "fine", "overrides": { "gun/SpawnProbe": { "value": 2 } } } ] }""")
            .Scene("l.json", """{ "objects": [ { "template": "loop" } ] }""")
            .BuildList("s.json");
        var (host, _, _) = folder.Host();

        // The wrong value stands in the template, so File is the template and Where starts from
        // the template's own root, not from the use at $.objects[0].
        var inTemplate = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(NewScene(host), folder.PathOf("scenes/s.json")));
        Assert.EndsWith(Path.Combine("templates", "broken.json"), inTemplate.File);
        Assert.Equal("$.components[0].value", inTemplate.Where);

        // The template is sound by itself, but it has no gun child, so the fault lies with the
        // scene that overrides one. The key contains a slash and is therefore expected in brackets
        // and quotes within the path.
        var inUse = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(NewScene(host), folder.PathOf("scenes/o.json")));
        Assert.EndsWith("o.json", inUse.File);
        Assert.Equal("$.objects[0].overrides['gun/SpawnProbe']", inUse.Where);
        Assert.Contains("no child 'gun'", inUse.Problem);

        // This template consists of a use of itself. The expected message is about the cycle, not
        // about nesting too deep.
        var loop = Assert.Throws<ContentException>(() => new JsonSceneFile().Build(NewScene(host), folder.PathOf("scenes/l.json")));
        Assert.Contains("uses itself", loop.Problem);
    }

    /// <summary>
    /// Makes a scene by hand instead of through host.Scenes, so it does not replace the host's
    /// current scene. The index -1 matches no position in a build list.
    /// </summary>
    static Scene NewScene(GameHost host) => new(host, -1, "probe");
}
