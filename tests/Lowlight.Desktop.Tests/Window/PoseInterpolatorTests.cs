/*
 * Checks how a body's drawn pose is blended between simulation steps. Each test primes the
 * interpolator through Body, moves the body, begins a frame with a step number and asks for the
 * pose at a fraction of the step.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Tests.Window;

public class PoseInterpolatorTests
{
    readonly Scene scene = new GameHost().Scene;
    readonly PoseInterpolator interpolator = new();

    /// <summary>
    /// Asking for the pose at step 0 gives the interpolator a starting pose at the origin; the
    /// later blends are measured from it.
    /// </summary>
    SceneObject Body()
    {
        var body = scene.CreateObject("body");
        interpolator.BeginFrame(0, scene);
        interpolator.Pose(body, 0f);
        return body;
    }

    [Fact]
    public void A_body_is_drawn_between_its_last_two_step_poses_at_the_step_fraction()
    {
        var body = Body();
        body.Transform.Position = new Vector3(1f, 0f, 0f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        interpolator.BeginFrame(1, scene);

        var (position, rotation) = interpolator.Pose(body, 0.25f);
        Assert.Equal(new Vector3(0.25f, 0f, 0f), position);
        // A rotation's W is the cosine of half its angle, so this recovers the angle: a quarter of
        // 1 radian.
        Assert.Equal(0.25f, 2f * MathF.Acos(rotation.W), 4);
        Assert.Equal(new Vector3(1f, 0f, 0f), interpolator.Pose(body, 1f).Position);
    }

    [Fact]
    public void Frames_without_a_step_keep_the_same_two_poses()
    {
        var body = Body();
        body.Transform.Position = new Vector3(2f, 0f, 0f);
        interpolator.BeginFrame(1, scene);
        interpolator.Pose(body, 0.2f);
        // The step number repeats, so the pair must stay 0 and 2, giving 1 halfway. Shifting it
        // again would give 2.
        interpolator.BeginFrame(1, scene);
        Assert.Equal(new Vector3(1f, 0f, 0f), interpolator.Pose(body, 0.5f).Position);
    }

    [Theory]
    [InlineData(false, 1f)] // moved by a frame call, between steps
    [InlineData(true, 30f)] // a jump across the level in one step
    public void A_teleport_is_drawn_where_the_body_now_is(bool stepped, float metres)
    {
        var body = Body();
        body.Transform.Position = new Vector3(metres, 0f, 0f);
        // Blending would draw the 30 metre jump at 3 metres; the expected result is the full
        // distance at any fraction.
        interpolator.BeginFrame(stepped ? 1 : 0, scene);
        Assert.Equal(new Vector3(metres, 0f, 0f), interpolator.Pose(body, 0.1f).Position);
    }
}
