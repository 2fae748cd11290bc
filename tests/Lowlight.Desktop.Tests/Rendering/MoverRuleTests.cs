/*
 * Checks that a box which can move leaves no shade on the floor while a still wall does. Room
 * builds a scene with both and lets the caller mark the crate, or its parent, with a moving
 * component. The tests then take the footprints of the loaded scene, bake them with
 * FloorShade.Bake and read the shade at chosen points.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>The floor shade and the see-through pass ask the engine what moves, as the physics world does.</summary>
public sealed class MoverRuleTests
{
    /// <summary>
    /// Shared by Room, which places the crate here, and by the tests, which read the shade at the
    /// same spot. It is nearly 5 m from the wall, so the wall's own shade does not reach it.
    /// </summary>
    static readonly Vector3 CrateAt = new(3f, 0.6f, 0f);

    static GameHost Room(Action<SceneObject> mark, bool onParent)
    {
        var host = new GameHost(new HostOptions
        {
            Scenes = new DelegateSceneSource().Add("test", scene =>
            {
                var wall = scene.CreateObject("wall");
                wall.Transform.LocalPosition = new Vector3(0f, 1.5f, 5f);
                wall.Transform.LocalScale = new Vector3(10f, 3f, 0.4f);
                wall.AddComponent<MeshRenderer>();
                var holder = scene.CreateObject("holder");
                var crate = scene.CreateObject("crate", onParent ? holder : null);
                crate.Transform.LocalPosition = CrateAt;
                crate.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<MeshRenderer>();
                // The holder stays at the origin, so the crate stands in the same place with or
                // without it, and a marker on the holder tests that moving is inherited.
                mark(onParent ? holder : crate);
            }),
            Log = new MemoryLog(),
            CatchComponentErrors = false,
        });
        host.Scenes.LoadNow(0);
        host.Frame();
        return host;
    }

    /// <summary>
    /// The flag says whether the marker goes on the parent. KinematicBody is tried both ways.
    /// </summary>
    public static TheoryData<string, bool> Markers => new()
    {
        { nameof(KinematicBody), false }, { nameof(KinematicBody), true },
        { nameof(CharacterBody), false }, { nameof(NavAgent), true },
    };

    static void Mark(SceneObject o, string marker)
    {
        // A name other than the first two ends up as a NavAgent, so a new marker needs its own
        // branch here.
        if (marker == nameof(KinematicBody)) o.AddComponent<KinematicBody>();
        else if (marker == nameof(CharacterBody)) o.AddComponent<CharacterBody>();
        else o.AddComponent<NavAgent>();
    }

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_moving_box_casts_no_floor_shade(string marker, bool onParent)
    {
        var host = Room(o => Mark(o, marker), onParent);
        var crate = host.Scene.Find("crate")!;

        // Bake gives null without footprints, but the wall always supplies one.
        var shade = FloorShade.Bake(FloorFootprints.Of(host.Scene))!;

        Assert.True(Movers.Moves(crate));
        Assert.Equal(1f, shade.At(CrateAt.X, CrateAt.Z));
        // Without this check a bake that shaded nothing at all would pass too.
        Assert.True(shade.At(0f, 5f) < 0.6f, "the still wall still shades the floor beside it");
    }

    [Fact]
    public void A_kinematic_box_moved_away_leaves_no_shade_where_it_stood()
    {
        var host = Room(o => o.AddComponent<KinematicBody>(), onParent: false);
        var crate = host.Scene.Find("crate")!;
        // Moves the crate from z = 0 to z = -4. Both places must then read exactly 1, so neither
        // the old nor the new position is baked in.
        crate.Transform.Position = CrateAt + new Vector3(0f, 0f, -4f);
        host.Frame();

        var shade = FloorShade.Bake(FloorFootprints.Of(host.Scene))!;

        Assert.Equal(1f, shade.At(CrateAt.X, CrateAt.Z));
        Assert.Equal(1f, shade.At(CrateAt.X, CrateAt.Z - 4f));
    }
}
