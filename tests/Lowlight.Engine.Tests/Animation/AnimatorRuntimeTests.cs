/*
 * Checks the state machine of a controller: when transitions fire, how a blend between states is
 * reported, how ids are hashed, how parameters are set and when state behaviours are called. Most
 * tests splice their transitions into one small controller whose states share a one-second clip,
 * so normalised time and seconds are the same number. Parameters are set between steps and take
 * effect on states only when the game steps, while the damped SetFloat moves its value at the call
 * itself.
 */
using System.Numerics;
using System.Text;
using Lowlight.Engine.Animation;

namespace Lowlight.Engine.Tests.Animation;

public sealed class AnimatorRuntimeTests
{
    // States A (1 s, not looping), B (1 s, looping) and C; "f" float, "b" bool. The transitions under test are spliced in.
    static string Controller(string transitions, string aState = "{ \"name\": \"A\", \"clip\": \"one\" }") => $$"""
        {
          "parameters": [ { "name": "f", "type": "float" }, { "name": "b", "type": "bool" } ],
          "clips": { "one": { "length": 1.0 } },
          "layers": [ { "name": "Base Layer", "states": [ {{aState}},
              { "name": "B", "clip": "one", "loop": true }, { "name": "C", "clip": "one" } ],
            "transitions": [ {{transitions}} ] } ]
        }
        """;

    /// <summary>
    /// Each row gives the transitions, the two parameter values, the time to run and the state
    /// expected at the end. Comparisons are strict, so f at exactly 0.5 does not pass "f &gt; 0.5".
    /// Conditions in one list must all hold, and an exit time must be reached as well. The last row
    /// needs two transitions in a row, A to B to C, within 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData("""{ "from": "A", "to": "B", "when": ["b"] }""", 0f, true, 0.1, "B")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["b"] }""", 0f, false, 0.1, "A")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["!b"] }""", 0f, false, 0.1, "B")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["f > 0.5"] }""", 0.6f, false, 0.1, "B")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["f > 0.5"] }""", 0.5f, false, 0.1, "A")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["f < 0.5"] }""", 0.4f, false, 0.1, "B")]
    [InlineData("""{ "from": "A", "to": "B", "when": ["f > 0.5", "b"] }""", 0.6f, false, 0.1, "A")]
    [InlineData("""{ "from": "A", "to": "C", "exitTime": 1 }""", 0f, false, 0.9, "A")]
    [InlineData("""{ "from": "A", "to": "C", "exitTime": 1 }""", 0f, false, 1.05, "C")]
    [InlineData("""{ "from": "A", "to": "C", "exitTime": 0.5, "when": ["b"] }""", 0f, true, 0.4, "A")]
    [InlineData("""{ "from": "A", "to": "C", "exitTime": 0.5, "when": ["b"] }""", 0f, true, 0.6, "C")]
    [InlineData("""{ "from": "*", "to": "C", "when": ["b"] }""", 0f, true, 0.1, "C")]
    [InlineData("""{ "from": "A", "to": "B" }, { "from": "*", "to": "C", "when": ["b"] }""", 0f, true, 0.1, "C")]
    [InlineData("""{ "from": "A", "to": "B" }, { "from": "B", "to": "C", "when": ["f > 1"] }""", 2f, false, 0.1, "C")]
    public void Transitions_fire_on_their_conditions_and_exit_times(string transitions, float f, bool b, double seconds, string expected)
    {
        var subject = AnimatedObject.FromJson(Controller(transitions));
        // Both parameters are set before the first step, so the first evaluation already sees
        // them.
        subject.Set("f", f);
        subject.Set("b", b);
        subject.Seconds(seconds);
        Assert.Equal(AnimatorId.Of("Base Layer." + expected), subject.State());
    }

    [Fact]
    public void A_looping_state_passes_its_exit_time_once_per_loop()
    {
        var subject = AnimatedObject.FromJson(Controller(
            """{ "from": "A", "to": "C", "exitTime": 0.5, "when": ["b"] }""",
            """{ "name": "A", "clip": "one", "loop": true }"""));
        subject.Seconds(0.7); // past 0.5 of the first loop while "b" was false
        subject.Set("b", true);
        subject.Seconds(0.6);
        // A has now run for about 1.3 seconds and "b" is true, yet the layer stays: the pass at
        // 0.5 in the first loop is not remembered, and the second loop is only 0.3 through.
        Assert.Equal(AnimatorId.Of("Base Layer.A"), subject.State());
        subject.Seconds(0.3); // 1.6: the second loop's 0.5 is crossed
        Assert.Equal(AnimatorId.Of("Base Layer.C"), subject.State());
    }

    [Fact]
    public void During_a_transitions_duration_the_layer_is_in_transition_and_still_reports_its_source()
    {
        var subject = AnimatedObject.FromJson(Controller("""{ "from": "A", "to": "B", "when": ["b"], "duration": 0.5 }"""));
        // A step with "b" still false shows that the layer is not in transition before the
        // condition holds.
        subject.Step();
        Assert.False(subject.Animator.IsInTransition(0));
        subject.Set("b", true);
        subject.Step();
        Assert.True(subject.Animator.IsInTransition(0));
        // Until the blend ends, the current state is the one being left, and the target can be
        // read only as the next state.
        Assert.Equal(AnimatorId.Of("Base Layer.A"), subject.State());
        Assert.Equal(AnimatorId.Of("Base Layer.B"), subject.Animator.GetNextStateInfo(0).FullNameId);
        // 0.45 seconds is still inside the blend of 0.5; the further 0.1 takes it to 0.55 and past
        // the end, when B becomes the current state.
        subject.Seconds(0.45);
        Assert.True(subject.Animator.IsInTransition(0));
        subject.Seconds(0.1);
        Assert.False(subject.Animator.IsInTransition(0));
        Assert.Equal(AnimatorId.Of("Base Layer.B"), subject.State());
    }

    [Fact]
    public void Ids_are_fnv1a_of_the_names_utf16_text_and_states_report_layer_dot_state()
    {
        // A second, independent FNV-1a to compare with: each UTF-16 byte, low byte first, is xored
        // in before the multiply. The product is meant to wrap at 32 bits, and the final cast
        // keeps the bits, so ids can be negative.
        static int Reference(string name)
        {
            var hash = 2166136261u;
            foreach (var b in Encoding.Unicode.GetBytes(name)) hash = unchecked((hash ^ b) * 16777619u);
            return unchecked((int)hash);
        }
        foreach (var name in new[] { "Speed", "Base Layer.Locomotion", "Shooting.WeaponShoot", "" })
            Assert.Equal(Reference(name), AnimatorId.Of(name));

        var subject = AnimatedObject.FromContent("player");
        // The layer name is part of the hashed text, so states with the same name on two layers
        // have different ids.
        Assert.Equal(AnimatorId.Of("Base Layer.Idle"), subject.State(0));
        Assert.Equal(AnimatorId.Of("Shouting.Empty"), subject.State(1));
    }

    [Fact]
    public void Damped_set_converges_on_the_target_without_overshoot_with_a_velocity_per_parameter()
    {
        var subject = AnimatedObject.FromJson(Controller(""));
        var f = AnimatorId.Of("f");
        var previous = 0f;
        // The game is not stepped here: each call moves the value by the 0.02 seconds passed to
        // it. Sixty calls make 1.2 seconds, twelve times the damping time of 0.1, which is enough
        // to come within 0.01 of the target.
        for (var i = 0; i < 60; i++)
        {
            subject.Animator.SetFloat(f, 5.5f, 0.1f, 0.02f);
            var now = subject.Animator.GetFloat(f);
            Assert.True(now >= previous && now <= 5.5f, $"step {i}: {previous} -> {now}");
            previous = now;
        }
        Assert.Equal(5.5f, previous, 0.01f);

        subject.Animator.SetFloat(f, 0f);
        // With a damping time of a full second, one call of 0.02 seconds from rest may cover at
        // most a hundredth of the way.
        subject.Animator.SetFloat(f, 1f, 1f, 0.02f);
        var slow = subject.Animator.GetFloat(f);
        Assert.InRange(slow, 0f, 0.01f); // a plain set dropped the old velocity: the damped approach starts again from rest
        subject.Animator.SetFloat(f, 1f, 1f, 0f);
        Assert.Equal(slow, subject.Animator.GetFloat(f)); // no time, no change
    }

    [Fact]
    public void Unknown_parameter_ids_are_ignored_with_one_warning()
    {
        var subject = AnimatedObject.FromJson(Controller(""));
        subject.Animator.SetFloat(AnimatorId.Of("Nope"), 1f);
        subject.Animator.SetFloat(AnimatorId.Of("Nope"), 2f);
        subject.Animator.SetBool(AnimatorId.Of("f"), true);
        Assert.Equal(0f, subject.Animator.GetFloat(AnimatorId.Of("Nope")));
        // The two sets of "Nope" share one warning, and setting the float "f" as a bool gives the
        // second. Reading the unknown id returned 0 and added none.
        Assert.Equal(2, subject.Game.Log.Lines.Count(l => l.StartsWith("warning:")));
    }

    /// <summary>
    /// The first step enters at 0.00 and each later one adds 0.2, so 0.60 is the first time past
    /// the exit time of 0.5. Without a duration the state exits there, in place of an update. With
    /// 0.3 it goes on being updated during the blend and exits at 1.00.
    /// </summary>
    [Theory]
    [InlineData("0", new[] { "enter 0.00", "update 0.20", "update 0.40", "exit 0.60" })]
    [InlineData("0.3", new[] { "enter 0.00", "update 0.20", "update 0.40", "update 0.60", "update 0.80", "exit 1.00" })]
    public void State_behaviours_are_told_enter_then_each_update_with_normalised_time_then_exit(string duration, string[] expected)
    {
        var subject = AnimatedObject.FromJson(Controller(
            $$"""{ "from": "A", "to": "B", "exitTime": 0.5, "duration": {{duration}} }""",
            """{ "name": "A", "clip": "one", "behaviours": ["RecordingBehaviour"] }"""),
            obj => obj.AddComponent<CallRecorder>());
        // Eight steps reach past the exit in both rows, so a call made after it would show up as
        // an extra entry.
        subject.Game.Step(8, 0.2);
        Assert.Equal(expected, subject.Object.GetComponent<CallRecorder>()!.Calls);
    }
}
