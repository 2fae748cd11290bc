/*
 * Checks what Scene.Spawn makes of an object template, and that a template it cannot build leaves
 * the scene as it was. Each test writes a content folder through Folder, loads the level from it,
 * and then looks at the copy held by the spawner's probe or at the outcome of a direct Spawn call.
 */
using System.Numerics;
using Lowlight.Engine.Tests.Loading;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Scenes;

public class SpawnTests
{
    /// <summary>
    /// Only the template's JSON varies between tests. The level's spawner names it "sparks", and
    /// "player" is there for a template's component to refer to.
    /// </summary>
    static ContentFolder Folder(string sparks) => new ContentFolder()
        .Template("sparks", sparks)
        .Scene("level.json", """
            { "objects": [ { "name": "spawner", "components": [ { "type": "SpawnerProbe", "template": "sparks" } ] },
                           { "name": "player" } ] }
            """)
        .BuildList("level.json");

    [Fact]
    public void A_spawned_copy_gets_its_values_references_and_creation_calls_at_once_at_the_given_pose()
    {
        using var folder = Folder("""
            { "name": "sparks", "position": [9, 9, 9],
              "components": [ { "type": "SpawnProbe", "muzzle": "tip", "value": 5 }, { "type": "ValueKindsProbe", "thing": "player" } ],
              "children": [ { "name": "tip", "position": [0, 0, 1] } ] }
            """);
        var (host, clock, _) = folder.Host();
        host.Scenes.LoadNow(0);
        var spawner = host.Scene.Find("spawner")!.GetComponent<SpawnerProbe>()!;

        host.Step(clock);
        var copy = spawner.spawned!;
        Assert.Equal(1, spawner.spawnedCreatedCalls);
        var probe = copy.GetComponent<SpawnProbe>()!;
        Assert.Equal(5, probe.value);
        Assert.True(probe.createdWithMuzzle);
        // The two references resolve in different places: "tip" to the child inside this copy,
        // "player" to the object in the level, which the template does not contain.
        Assert.Same(copy.FindChild("tip")!.Transform, probe.muzzle);
        Assert.Same(host.Scene.Find("player"), copy.GetComponent<ValueKindsProbe>()!.thing);
        // The spawn pose replaces the template root's own [9, 9, 9], and the child keeps its
        // offset from the root: (1, 2, 3) + (0, 0, 1) = (1, 2, 4).
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 4), copy.FindChild("tip")!.Transform.Position);
        Assert.Null(copy.Parent);

        var second = host.Scene.Spawn(spawner.template!, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, second);
        // No frame runs between Spawn and this check, so the creation call has to come from Spawn
        // itself, once per copy.
        Assert.Equal(1, second.GetComponent<SpawnProbe>()!.created);
        Assert.Equal(1, probe.created);
    }

    /// <summary>
    /// In the second case the root's own component is valid and the bad value sits in a child, so a
    /// root that was already built must not stay behind either.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "sparks", "components": [ { "type": "SpawnProbe", "muzzle": "nothing/here" } ] }""", "no object 'nothing/here'")]
    [InlineData("""{ "name": "sparks", "components": [ { "type": "SpawnProbe" } ], "children": [ { "name": "a", "components": [ { "type": "SpawnProbe", "Charges": -1 } ] } ] }""", "charges are 0 or more")]
    public void A_template_that_cannot_be_built_throws_and_leaves_nothing_in_the_scene(string sparks, string problem)
    {
        using var folder = Folder(sparks);
        var (host, clock, _) = folder.Host();
        host.Scenes.LoadNow(0);
        // With its template cleared, the spawner cannot add a copy in the frame below and upset
        // the count.
        host.Scene.Find("spawner")!.GetComponent<SpawnerProbe>()!.template = null;
        var count = host.Scene.Objects.Count;
        var template = host.Content.Resolve<ObjectTemplate>("sparks");

        var e = Assert.Throws<ContentException>(() => host.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.EndsWith("sparks.json", e.File);
        Assert.Contains(problem, e.Problem);
        Assert.Null(host.Scene.FindComponent<SpawnProbe>());
        host.Step(clock);
        Assert.Equal(count, host.Scene.Objects.Count);
    }
}
