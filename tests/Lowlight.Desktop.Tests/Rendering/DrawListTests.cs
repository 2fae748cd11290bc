/*
 * Builds small scenes in code, collects a DrawList from them and checks which meshes and figures
 * it holds and with what world matrices and poses. SceneOf loads a one-scene host, and Collect
 * starts an interpolator frame at the host's step count before filling the list. Tests of
 * smoothing keep one interpolator and call BeginFrame themselves with the next step number after
 * moving an object, so there are two step poses to blend. The last theory loads the example scene
 * files instead and holds their colliders and characters against what is drawn.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Content;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>What the renderer draws of a scene, decided headless from its renderer components.</summary>
public sealed class DrawListTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Shared by the tests and compared by reference, so a draw must carry this very material and
    /// not an equal one.
    /// </summary>
    static readonly Material Red = new("red", new Vector4(1f, 0f, 0f, 1f), Vector3.Zero, 0.5f);

    /// <summary>
    /// Loads the scene but runs no frame. A test that needs time to pass hands in its own clock,
    /// because the host reads that instance and a ManualRealTime moves only when advanced.
    /// </summary>
    static Scene SceneOf(Action<Scene> build, ManualRealTime? clock = null)
    {
        var host = new GameHost(new HostOptions
        {
            RealTime = clock ?? new ManualRealTime(),
            Scenes = new DelegateSceneSource().Add("test", build),
            Content = new ContentLibrary(ContentRoot),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        return host.Scene;
    }

    /// <summary>
    /// Pass an interpolator to keep its step poses for a later BeginFrame; without one, each call
    /// starts with a fresh one and no earlier pose.
    /// </summary>
    static DrawList Collect(Scene scene, PoseInterpolator? interpolator = null, float fraction = 0f)
    {
        interpolator ??= new PoseInterpolator();
        interpolator.BeginFrame(scene.Host.Clock.StepCount, scene);
        var list = new DrawList();
        list.Collect(scene, interpolator, fraction);
        return list;
    }

    [Theory]
    [InlineData("animator", 0, 0)]
    [InlineData("box", 0, 0)]
    [InlineData("tagged player box with an animator", 0, 0)]
    [InlineData("mesh", 1, 0)]
    [InlineData("mesh, switched off", 0, 0)]
    [InlineData("mesh, object inactive", 0, 0)]
    [InlineData("figure", 0, 1)]
    [InlineData("figure with an animator", 0, 1)]
    [InlineData("figure, switched off", 0, 0)]
    [InlineData("figure and mesh", 1, 1)]
    public void Only_renderer_components_are_drawn(string setUp, int meshes, int figures)
    {
        // The case's text is the recipe: each word found in it adds a part, so "tagged player box
        // with an animator" gives an Animator, a BoxCollider and the Player tag. A new case must
        // avoid these words unless it means them.
        var scene = SceneOf(s =>
        {
            var obj = s.CreateObject("thing");
            if (setUp.Contains("animator")) obj.AddComponent<Animator>().Controller = "player";
            if (setUp.Contains("box")) obj.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.4f);
            if (setUp.Contains("player")) obj.Tag = "Player";
            if (setUp.Contains("mesh")) obj.AddComponent<MeshRenderer>().Material = Red;
            if (setUp.Contains("figure")) obj.AddComponent<FigureRenderer>();
            // Runs after the components are added, since the loop reaches only those already on
            // the object.
            if (setUp.Contains("switched off")) foreach (var c in obj.Components) c.Enabled = false;
            if (setUp.Contains("inactive")) obj.SetActive(false);
        });

        var list = Collect(scene);

        Assert.Equal((meshes, figures), (list.Meshes.Count, list.Figures.Count));
    }

    [Fact]
    public void A_child_mesh_draws_at_its_world_place_turn_and_scale()
    {
        var scene = SceneOf(s =>
        {
            var door = s.CreateObject("door");
            door.Transform.Position = new Vector3(2f, 0f, 5f);
            door.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
            door.AddComponent<Animator>().Controller = "door";
            var panel = s.CreateObject("panel_left", door);
            panel.Transform.LocalPosition = new Vector3(-1f, 1.5f, 0f);
            panel.Transform.LocalScale = new Vector3(2f, 3f, 0.1f);
            var mesh = panel.AddComponent<MeshRenderer>();
            mesh.Shape = PrimitiveShape.Cube;
            mesh.Material = Red;
            s.CreateObject("panel_right", door); // moved by the door's animator, but with nothing to draw
        });

        var draw = Assert.Single(Collect(scene).Meshes);

        Assert.Equal(PrimitiveShape.Cube, draw.Shape);
        Assert.Same(Red, draw.Material);
        Assert.Empty(Collect(scene).Figures);
        // The door faces +x, so its local -x is world +z; the panel is 2 m wide along that, 3 m tall.
        AssertNear(new Vector3(2f, 1.5f, 6f), Vector3.Transform(Vector3.Zero, draw.World));
        // The unit cube's -x face, at -0.5, is scaled by 2 to 1 m from the centre, so z goes from
        // 6 to 7. Its top, 0.5 scaled by 3, lies 1.5 m above the centre, at y = 3.
        AssertNear(new Vector3(2f, 1.5f, 7f), Vector3.Transform(new Vector3(-0.5f, 0f, 0f), draw.World));
        AssertNear(new Vector3(2f, 3f, 6f), Vector3.Transform(new Vector3(0f, 0.5f, 0f), draw.World));
    }

    [Fact]
    public void A_mesh_carried_by_a_character_moves_with_the_characters_smoothed_pose()
    {
        SceneObject carrier = null!;
        var scene = SceneOf(s =>
        {
            carrier = s.CreateObject("carrier");
            carrier.AddComponent<CharacterBody>();
            carrier.AddComponent<FigureRenderer>();
            var card = s.CreateObject("card", carrier);
            card.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);
            card.AddComponent<MeshRenderer>();
        });
        var interpolator = new PoseInterpolator();
        // Collected for its effect on the interpolator: it sees the carrier at the origin as step
        // 0, the start of the blend. The move must come after this and before BeginFrame(1).
        Collect(scene, interpolator);
        carrier.Transform.Position = new Vector3(1f, 0f, 0f);
        // One physics step later, drawn halfway between the two step poses.
        interpolator.BeginFrame(1, scene);
        var list = new DrawList();
        list.Collect(scene, interpolator, 0.5f);

        // Halfway from x = 0 to x = 1 is 0.5. The card adds its local offset (0, 1, 0.5) to that
        // smoothed place, not to the carrier's real one at x = 1.
        AssertNear(new Vector3(0.5f, 0f, 0f), list.Figures.Single().World.Translation);
        AssertNear(new Vector3(0.5f, 1f, 0.5f), list.Meshes.Single().World.Translation);
    }

    [Fact]
    public void A_panel_riding_the_camera_is_drawn_at_the_cameras_drawn_pose()
    {
        SceneObject camera = null!;
        var scene = SceneOf(s =>
        {
            camera = s.CreateObject("camera");
            var panel = s.CreateObject("pause_panel", camera);
            panel.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            panel.AddComponent<MeshRenderer>();
        });
        var interpolator = new PoseInterpolator();
        interpolator.BeginFrame(0, scene);
        // The camera's pose is asked for before it moves, so that the blend below starts from the
        // origin: a quarter of the way to x = 2 is 0.5.
        interpolator.Pose(camera, 0f);
        camera.Transform.Position = new Vector3(2f, 0f, 0f);
        // A step moved the camera; the frame draws it a quarter of the way there, and the panel with it, so the
        // panel keeps its place on screen and the labels placed from the camera sit on it.
        interpolator.BeginFrame(1, scene);
        var drawnCamera = interpolator.Pose(camera, 0.25f).Position;
        var list = new DrawList();
        list.Collect(scene, interpolator, 0.25f, camera);

        AssertNear(new Vector3(0.5f, 0f, 0f), drawnCamera);
        AssertNear(drawnCamera + new Vector3(0f, 0f, 1f), list.Meshes.Single().World.Translation);
    }

    [Fact]
    public void A_figure_takes_its_pose_from_its_animator_and_stands_without_one()
    {
        var clock = new ManualRealTime();
        var scene = SceneOf(s =>
        {
            s.CreateObject("statue").AddComponent<FigureRenderer>();
            var victim = s.CreateObject("victim");
            victim.AddComponent<Animator>().Controller = "player";
            victim.AddComponent<FigureRenderer>();
        }, clock);
        scene.Find("victim")!.GetComponent<Animator>()!.SetBool(AnimatorId.Of("Dead"), true);
        // 120 frames of 1/60 s give the fall two seconds to finish. The clock is advanced before
        // each Frame, or the host would see no time pass.
        for (var i = 0; i < 120; i++)
        {
            clock.Advance(1.0 / 60.0);
            scene.Host.Frame();
        }

        var figures = Collect(scene).Figures;

        Assert.Equal(LimbAngles.Standing, figures.Single(f => f.Renderer.SceneObject.Name == "statue").Pose);
        // The last argument is a number of decimals, not a tolerance: Fall must round to 1.00.
        Assert.Equal(1f, figures.Single(f => f.Renderer.SceneObject.Name == "victim").Pose.Fall, 2);
    }

    /// <summary>
    /// Lists startup.json, then each .json file in the fixtures folder, so a new JSON fixture is
    /// tested without a change here, while .level fixtures are not picked up. The names are sorted
    /// because GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> ExampleScenes() =>
        new(new[] { "startup.json" }.Concat(Directory.GetFiles(Path.Combine(ContentRoot, "scenes", "fixtures"), "*.json")
            .Select(f => "fixtures/" + Path.GetFileName(f)).Order(StringComparer.Ordinal)));

    [Theory]
    [MemberData(nameof(ExampleScenes))]
    public void Every_solid_box_and_every_character_of_an_example_scene_is_drawn(string file)
    {
        var (host, _) = HostFactory.Create(new RunOptions { ContentFolder = ContentRoot }, new ManualRealTime(), new MemoryLog(), null);
        host.Scenes.LoadFileNow(Path.Combine(ContentRoot, "scenes", file));
        var scene = host.Scene;
        // Makes sure the file asked for is the scene now loaded, so the checks below do not pass
        // on another one.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), scene.Name);

        var list = Collect(scene);

        var drawnMeshes = list.Meshes.Select(m => m.World).ToList();
        foreach (var obj in scene.Objects)
        {
            // Triggers are left out: they block nobody, so they need not be seen.
            if (obj.GetComponent<BoxCollider>() is { IsTrigger: false } box)
            {
                // A device may draw its solid box with meshes of its children (a door's panels); a box hidden
                // for now (a button shown only at times) is drawn by them once it shows.
                Assert.True(obj.GetComponentInChildren<MeshRenderer>(includeInactive: true) != null, $"{obj.Name}: a solid box that nothing draws is an invisible wall");
                if (obj.GetComponent<MeshRenderer>() is { } mesh)
                {
                    Assert.True(mesh.Material != null, $"{obj.Name}: level geometry names its material");
                    // The mesh is the object's scale, so the box must be a unit box at the object to match it.
                    Assert.Equal((Vector3.One, Vector3.Zero), (box.Size, box.Center));
                    // Matrices are compared exactly, so a solid object drawn even slightly away
                    // from its own transform fails.
                    Assert.Contains(obj.Transform.LocalToWorld, drawnMeshes);
                }
            }
            if (obj.GetComponent<CharacterBody>() != null || obj.GetComponent<NavAgent>() != null)
            {
                // Exactly one figure must belong to the character; a second one fails as surely as
                // none.
                var figure = Assert.Single(list.Figures, f => f.Renderer.SceneObject == obj);
                Assert.NotNull(figure.Renderer.Suit);
                Assert.NotNull(figure.Renderer.Skin);
            }
        }
    }

    /// <summary>
    /// Allows a tenth of a millimetre for the rounding that rotations and blends bring.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
