/*
 * Runs an Animator inside a test game and checks what it does to the scene beyond choosing states:
 * root motion, curve-driven values, the IK callback and layer weights. Each test builds its own
 * subject from inline controller JSON, sets parameters, steps the clock and then reads the
 * transform or the animator. Walker's walk clip moves a child called "arm", so each test that uses
 * Walker must create that child in the setup callback. The two small components stand on the
 * animated object and record what the animator passes to them.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Animation;

public sealed class AnimatorPassesTests
{
    /// <summary>
    /// Walk covers 2 units and 90 degrees a second, and its curves take Lift from 0 to 1 and the
    /// arm up by 0.5 over the one-second loop. Of the three layers, only Aim at index 1 has IK on.
    /// </summary>
    const string Walker = """
        {
          "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Lift", "type": "float" } ],
          "clips": {
            "stand": { "length": 1.0 },
            "walk": { "length": 1.0, "forwardSpeed": 2.0, "turnRate": 90,
                      "curves": [ { "parameter": "Lift", "interpolation": "linear", "keys": [[0, 0], [1, 1]] },
                                  { "child": "arm", "axis": "y", "interpolation": "linear", "keys": [[0, 0], [1, 0.5]] } ] }
          },
          "layers": [
            { "name": "Base Layer", "states": [ { "name": "Stand", "clip": "stand", "loop": true }, { "name": "Walk", "clip": "walk", "loop": true } ],
              "transitions": [ { "from": "Stand", "to": "Walk", "when": ["Go"] } ] },
            { "name": "Aim", "ik": true, "states": [ { "name": "Hold", "clip": "stand", "loop": true } ] },
            { "name": "Plain", "states": [ { "name": "Hold", "clip": "stand", "loop": true } ] }
          ]
        }
        """;

    sealed class MotionHandler : Component
    {
        public Vector3 Received;
        /// <summary>
        /// Adds the deltas up over the frames, so the test can compare the whole distance and not
        /// just the last frame's share. It needs an Animator on the same object.
        /// </summary>
        protected internal override void OnRootMotion() => Received += GetComponent<Animator>()!.DeltaPosition;
    }

    sealed class IKRecorder : Component
    {
        public List<int> Layers { get; } = new();
        protected internal override void OnAnimatorIK(int layer)
        {
            Layers.Add(layer);
            GetComponent<Animator>()!.SetIKPositionWeight(IKGoal.RightHand, 0.75f);
        }
    }

    [Fact]
    public void Root_motion_moves_and_turns_the_object_by_default()
    {
        var subject = AnimatedObject.FromJson(Walker, o => o.Scene.CreateObject("arm", o));
        subject.Set("Go", true);
        subject.Step(); // enters Walk; the motion starts with it
        var start = subject.Position;
        subject.Seconds(0.5);
        var moved = subject.Position - start;
        // Half a second at 2 units a second is a path of 1 unit, but the object turns about 45
        // degrees on the way, so the straight line from start to end is nearer 0.97.
        Assert.InRange(moved.Length(), 0.9f, 1.1f);
        // 90 degrees a second to the right: after about half a second the object faces between +z and +x.
        var yaw = MathF.Atan2(subject.Object.Transform.Forward.X, subject.Object.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.InRange(yaw, 40f, 50f);
    }

    [Fact]
    public void Root_motion_goes_to_the_character_body_when_there_is_one()
    {
        var subject = AnimatedObject.FromJson(Walker, o => { o.Scene.CreateObject("arm", o); o.AddComponent<CharacterBody>(); });
        subject.Set("Go", true);
        subject.Seconds(0.5);
        // Measured from the origin, where the object starts, and with a lower bound only: it
        // proves that the motion arrives through the body, not its exact length.
        Assert.True(subject.Position.Length() > 0.8f);
    }

    [Fact]
    public void An_OnRootMotion_handler_receives_the_motion_instead_of_the_default()
    {
        var subject = AnimatedObject.FromJson(Walker, o => { o.Scene.CreateObject("arm", o); o.AddComponent<MotionHandler>(); });
        subject.Set("Go", true);
        subject.Seconds(0.5);
        // The handler only records the delta and does not apply it, so the object must not move at
        // all.
        Assert.Equal(Vector3.Zero, subject.Position);
        Assert.InRange(subject.Object.GetComponent<MotionHandler>()!.Received.Length(), 0.9f, 1.1f);
    }

    [Fact]
    public void A_frame_without_time_has_no_root_motion()
    {
        var subject = AnimatedObject.FromJson(Walker, o => o.Scene.CreateObject("arm", o));
        subject.Set("Go", true);
        subject.Step();
        // The walk is already under way when time stops, so the ten frames that follow have motion
        // to suppress.
        subject.Game.Host.Clock.TimeScale = 0f;
        var at = subject.Position;
        subject.Step(10);
        Assert.Equal(Vector3.Zero, subject.Animator.DeltaPosition);
        Assert.True(subject.Animator.DeltaRotation.IsIdentity);
        Assert.Equal(at, subject.Position);
    }

    [Fact]
    public void Curves_drive_a_float_parameter_and_a_child_transform_from_its_rest_pose()
    {
        var subject = AnimatedObject.FromJson(Walker, o =>
        {
            var arm = o.Scene.CreateObject("arm", o);
            arm.Transform.SetParent(o.Transform, keepWorld: false);
            // This is the rest pose that the arm's curve is added to, so it has to be in place
            // before the animator starts.
            arm.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0f);
        });
        subject.Set("Go", true);
        // The tiny first step only enters Walk. The arm's exact comparison below holds because
        // that step adds nothing to the clip's time, which leaves 0.25 seconds: Lift is 0.25 and
        // the arm rises by 0.25 * 0.5 = 0.125.
        subject.Game.Step(1, 0.001);
        subject.Game.Step(1, 0.25);
        Assert.Equal(0.25f, subject.Float("Lift"), 0.01f);
        var arm = subject.Object.FindChild("arm")!.Transform.LocalPosition;
        Assert.Equal(new Vector3(0.3f, 1.2f + 0.125f, 0f), arm);
        // A set of a curve-driven parameter is overwritten at the next evaluation.
        subject.Set("Lift", 9f);
        subject.Game.Step(1, 0.25);
        Assert.Equal(0.5f, subject.Float("Lift"), 0.01f);
    }

    /// <summary>
    /// The child "." is the animated object itself. Its yaw swings from -30 to 30 degrees in two
    /// seconds and back in the next two, then loops.
    /// </summary>
    const string Sweeper = """
        {
          "clips": { "sweep": { "length": 4.0, "curves": [
            { "child": ".", "axis": "yaw", "interpolation": "linear", "keys": [[0, -30], [2, 30], [4, -30]] } ] } },
          "layers": [ { "name": "Base Layer", "states": [ { "name": "Sweep", "clip": "sweep", "loop": true } ] } ]
        }
        """;

    [Theory]
    [InlineData(1.0, 0f)]
    [InlineData(2.0, 30f)]
    [InlineData(3.0, 0f)]
    [InlineData(4.0, -30f)]
    [InlineData(6.0, 30f)]
    public void A_yaw_curve_on_the_object_itself_turns_it_about_the_up_axis_and_keeps_its_tilt(double seconds, float turned)
    {
        var subject = AnimatedObject.FromJson(Sweeper, o => o.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(40f, 90f, 0f)));
        // Rounding keeps a quotient just below a whole number from losing a step. At 6 seconds
        // this makes 300 steps, one full loop and a half, which lands on the key of 30.
        subject.Game.Step((int)Math.Round(seconds / 0.02), 0.02);
        var forward = subject.Object.Transform.Forward;
        // A pitch of 40 degrees points forward down by sin 40, about 0.64, whatever the yaw is, so
        // this stays constant while the object sweeps.
        Assert.Equal(-MathF.Sin(40f * MathF.PI / 180f), forward.Y, 0.01f);
        var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // The curve adds to the starting yaw of 90, giving 120 at two seconds. The sweep moves 0.6
        // degrees a step, so the tolerance of 1 allows for being one step off.
        Assert.Equal(90f + turned, heading, 1f);
    }

    [Fact]
    public void The_IK_pass_runs_only_for_layers_with_IK_on()
    {
        var subject = AnimatedObject.FromJson(Walker, o => { o.Scene.CreateObject("arm", o); o.AddComponent<IKRecorder>(); });
        subject.Step(3);
        // One call for each of the three steps, all with index 1; layers 0 and 2 get none.
        Assert.Equal([1, 1, 1], subject.Object.GetComponent<IKRecorder>()!.Layers);
        Assert.Equal(0.75f, subject.Animator.GetIKPositionWeight(IKGoal.RightHand));
    }

    [Fact]
    public void Layer_weights_are_kept_and_clamped()
    {
        var subject = AnimatedObject.FromJson(Walker, o => o.Scene.CreateObject("arm", o));
        Assert.Equal(3, subject.Animator.LayerCount);
        subject.Animator.SetLayerWeight(2, 1.5f);
        Assert.Equal(1f, subject.Animator.GetLayerWeight(2));
        subject.Animator.SetLayerWeight(1, 0.25f);
        Assert.Equal(0.25f, subject.Animator.GetLayerWeight(1));
        // There are three layers, so index 7 is out of range and reads as 0 instead of throwing.
        Assert.Equal(0f, subject.Animator.GetLayerWeight(7));
    }
}
