/*
 * Checks the camera's conversions between viewport, screen and world, the choice of the main
 * camera, and the way a press finds an object. Each test builds a small game holding one tagged
 * camera at a given pose and compares results with hand-computed values. Those values rest on a 60
 * degree vertical field of view and a 1280 by 720 screen unless a test changes the size. Viewport
 * points run from 0 to 1 with y upwards, whereas screen pixels count down from the top.
 */
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The camera is assigned inside the scene callback, so it is valid only once the game has been
    /// built. The optional callback runs last and can add objects beside the finished camera.
    /// </summary>
    static (TestGame Game, Camera Camera) Scene(Vector3 position, Vector3 eulerDegrees, Action<Scene>? more = null)
    {
        Camera camera = null!;
        var game = new TestGame(scene =>
        {
            var obj = scene.CreateObject("camera");
            obj.Tag = Camera.MainCameraTag;
            obj.Transform.Position = position;
            obj.Transform.Rotation = MathUtil.FromEulerDegrees(eulerDegrees);
            camera = obj.AddComponent<Camera>();
            more?.Invoke(scene);
        });
        return (game, camera);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 4f, 0f, 0f, 4f)]
    [InlineData(0.5f, 1f, 1f, 0f, 0.57735f, 1f)]     // top edge: tan(30 degrees) up at depth 1
    [InlineData(1f, 0.5f, 1f, 1.02640f, 0f, 1f)]     // right edge: times the 16:9 aspect
    [InlineData(0f, 0f, 2f, -2.05280f, -1.15470f, 2f)]
    public void Viewport_points_map_into_the_view_at_a_depth(float vx, float vy, float depth, float x, float y, float z)
    {
        var (_, camera) = Scene(Vector3.Zero, Vector3.Zero);
        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        Assert.Equal(x, world.X, 0.001f);
        Assert.Equal(y, world.Y, 0.001f);
        Assert.Equal(z, world.Z, 0.001f);
    }

    [Fact]
    public void Viewport_points_follow_the_cameras_pose_and_round_trip()
    {
        var (_, camera) = Scene(new Vector3(10, 5, 0), new Vector3(0, 90, 0)); // looking along +x
        var centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 1f));
        // A yaw of 90 degrees turns +z into +x, so one unit ahead of x = 10 is x = 11; the small
        // tolerance absorbs rotation rounding.
        Assert.True(MathUtil.Approximately(centre, new Vector3(11, 5, 0)) || (centre - new Vector3(11, 5, 0)).Length() < 1e-4f);
        var corner = camera.ViewportToWorldPoint(new Vector3(0.95f, 0.922f, 1f));
        var back = camera.WorldToViewportPoint(corner);
        Assert.Equal(0.95f, back.X, 0.001f);
        Assert.Equal(0.922f, back.Y, 0.001f);
        Assert.Equal(1f, back.Z, 0.001f);
    }

    [Fact]
    public void Screen_pixels_count_from_the_top_left_and_become_rays_from_the_camera()
    {
        var (game, camera) = Scene(new Vector3(0, 2, 0), Vector3.Zero);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(new Vector3(0, 2, 0), origin);
        Assert.Equal(1f, direction.Z, 0.0001f);
        var (_, up) = camera.ScreenPointToRay(new Vector2(640, 0));
        // The top edge is 30 degrees up, so y of the unit direction is about sin 30 = 0.5,
        // comfortably above 0.4.
        Assert.True(up.Y > 0.4f, "the top row of pixels looks upwards");
        Assert.Equal(1f, up.Length(), 0.0001f);

        // The new size must take effect at once: with aspect 1 the horizontal half angle equals
        // the vertical one.
        game.Host.ScreenSize = new ScreenSize(1000, 1000);
        var (_, right) = camera.ScreenPointToRay(new Vector2(1000, 500));
        Assert.Equal(MathF.Atan(0.57735f), MathF.Atan2(right.X, right.Z), 0.001f); // square screen: 30 degrees either way
    }

    [Fact]
    public void The_main_camera_is_the_tagged_or_flagged_enabled_one()
    {
        Camera other = null!;
        var (game, camera) = Scene(Vector3.Zero, Vector3.Zero, scene => other = scene.CreateObject("minimap").AddComponent<Camera>());
        Assert.Same(camera, Camera.FindMain(game.Scene));
        camera.Enabled = false;
        // The second camera is enabled but neither tagged nor flagged, so it must not step in as a
        // fallback.
        Assert.Null(Camera.FindMain(game.Scene));
        other.IsMain = true;
        Assert.Same(other, Camera.FindMain(game.Scene));
    }

    sealed class PressCounter : Component
    {
        public int Presses;
        protected internal override void OnPress() => Presses++;
    }

    [Fact]
    public void A_press_reaches_the_object_whose_collider_is_under_the_pointer()
    {
        PressCounter button = null!;
        var (game, _) = Scene(Vector3.Zero, Vector3.Zero, scene =>
        {
            var obj = scene.CreateObject("button");
            obj.Transform.Position = new Vector3(0, 0, 5);
            obj.AddComponent<BoxCollider>();
            button = obj.AddComponent<PressCounter>();
        });
        // The screen centre looks straight along +z into the box at depth 5.
        game.Input.PressAt(new Vector2(640, 360));
        game.Step();
        // At depth 5 this corner ray is near x = -5.05, y = 2.81, well off the button. A count of
        // 1 also shows that the first press does not carry over into the second frame.
        game.Input.PressAt(new Vector2(10, 10));
        game.Step();
        Assert.Equal(1, button.Presses);
    }
}
