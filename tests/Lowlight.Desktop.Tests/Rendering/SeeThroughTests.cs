/*
 * Checks which meshes SeeThrough picks to draw faint when something stands between the eye and the
 * player. SceneWith loads a scene with a tagged player and lets the test add one obstacle through
 * Wall. Each test then calls Collect with the scene and the eye, and reads the result from Cut.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>What stands between the camera and the player is drawn faint; nothing else is.</summary>
public sealed class SeeThroughTests
{
    /// <summary>
    /// Above and to the south of the player. The line from here to the capsule's centre is about 2
    /// m high at z = -0.8, so a 3 m wall standing there blocks it.
    /// </summary>
    static readonly Vector3 Eye = new(0f, 12f, -8f);

    /// <summary>The player at the origin; <paramref name="between"/> places something on the line from the eye.</summary>
    static Scene SceneWith(Action<Scene> between)
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new DelegateSceneSource().Add("test", scene =>
            {
                var player = scene.CreateObject("player");
                player.Tag = "Player";
                player.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.9f, 0f);
                between(scene);
            }),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        host.Frame();
        return host.Scene;
    }

    /// <summary>
    /// The collider, and the NavAgent if any, sit on the parent while the mesh is on a child. The
    /// child's renderer is returned, so finding it in Cut shows that the search goes down from the
    /// collider.
    /// </summary>
    static MeshRenderer Wall(Scene scene, string name, Vector3 at, bool character = false)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = at;
        wall.Transform.LocalScale = new Vector3(6f, 3f, 0.4f);
        wall.AddComponent<BoxCollider>();
        if (character) wall.AddComponent<NavAgent>();
        var look = scene.CreateObject("look", wall);
        return look.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void A_wall_just_south_of_the_player_is_cut_away_with_its_children_s_meshes()
    {
        // Filled in by the callback while SceneWith loads the scene, so it is set before the check
        // reads it.
        MeshRenderer? wall = null;
        var scene = SceneWith(s => wall = Wall(s, "wall", new Vector3(0f, 1.5f, -0.8f)));
        var seeThrough = new SeeThrough();

        seeThrough.Collect(scene, Eye);

        Assert.Equal([wall!], seeThrough.Cut);
    }

    /// <summary>
    /// At x = 8 the wall covers x from 5 to 11 and misses the line. The second row stands exactly
    /// where the wall above is cut, so the NavAgent alone makes the difference.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]  // beside the line of sight
    [InlineData(0f, true)]   // a guard between: characters stay solid
    public void Nothing_else_is_cut(float x, bool character)
    {
        var scene = SceneWith(s => Wall(s, "other", new Vector3(x, 1.5f, -0.8f), character));
        var seeThrough = new SeeThrough();

        seeThrough.Collect(scene, Eye);

        Assert.Empty(seeThrough.Cut);
    }
}
