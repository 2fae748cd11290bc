/*
 * Checks the order of creation, start, physics and frame calls, and how time scale, stalls and
 * inactive objects affect them. Recorder and CopyBuilder write labelled entries to a list, while
 * Probe passes its calls to delegates a test supplies. Scenes are built in the callback given to
 * the test game, which has finished loading when its constructor returns, so creation entries can
 * be checked before the first step.
 */
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Tests.Scenes;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so a test puts in its own list before it builds the scene.
        /// </summary>
        public static List<string> Calls = new();
        public string Label = "";
        public float Value = 1f;
        /// <summary>
        /// Starts at -1, which no test assigns to Value, so a missed creation call shows up.
        /// </summary>
        public float ValueSeenAtCreate = -1f;
        protected internal override void OnCreate() { ValueSeenAtCreate = Value; Calls.Add($"create {Label}"); }
        protected internal override void OnStart() => Calls.Add($"start {Label}");
        protected internal override void OnFrame() => Calls.Add($"frame {Label}");
        protected internal override void OnPhysicsStep() => Calls.Add($"physics {Label} dt={Time.DeltaTime}");
    }

    [Fact]
    public void Creation_calls_of_the_whole_scene_come_before_start_and_frames_and_see_scene_values()
    {
        var calls = new List<string>();
        Recorder.Calls = calls;
        Recorder? a = null;
        var game = new TestGame(scene =>
        {
            a = scene.CreateObject("a").AddComponent<Recorder>();
            a.Label = "a";
            a.Value = 7f;
            var b = scene.CreateObject("b").AddComponent<Recorder>();
            b.Label = "b";
        });
        Assert.Equal(["create a", "create b"], calls);
        // The value was set after AddComponent returned, yet creation saw 7 rather than the
        // default 1, because creation calls wait until the scene is built.
        Assert.Equal(7f, a!.ValueSeenAtCreate);

        // Exactly one physics step long. That step runs before the start calls, and the start
        // calls of both objects come before either frame call.
        game.Step(1, 0.02);
        Assert.Equal(["create a", "create b", "physics a dt=0.02", "physics b dt=0.02", "start a", "start b", "frame a", "frame b"], calls);
    }

    [Fact]
    public void Time_scale_zero_keeps_frame_calls_and_stops_physics()
    {
        var frames = 0;
        var steps = 0;
        var deltas = new List<float>();
        var game = new TestGame(scene =>
        {
            var c = scene.CreateObject("x").AddComponent<Probe>();
            c.Frame = p => { frames++; deltas.Add(p.DeltaTime); };
            c.Physics = () => steps++;
        });
        game.Host.Clock.TimeScale = 0f;
        game.Step(10);
        Assert.Equal(10, frames);
        Assert.Equal(0, steps);
        Assert.All(deltas, d => Assert.Equal(0f, d));
    }

    [Fact]
    public void A_long_stall_runs_at_most_a_third_of_a_second_of_steps()
    {
        var steps = 0;
        var game = new TestGame(scene => scene.CreateObject("x").AddComponent<Probe>().Physics = () => steps++);
        game.Step(1, 2.0);
        // Sixteen steps of 0.02 s make 0.32 s. A seventeenth would need 0.34 s, more than a third
        // of a second.
        Assert.Equal(16, steps);
        Assert.Equal(FrameClock.MaxFrameSeconds, game.Host.Clock.DeltaTime);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_and_are_not_found_by_tag()
    {
        var frames = 0;
        SceneObject? hidden = null;
        var game = new TestGame(scene =>
        {
            hidden = scene.CreateObject("hidden");
            hidden.Tag = "Enemy";
            hidden.AddComponent<Probe>().Frame = _ => frames++;
            hidden.SetActive(false);
            // Differs from the searched tag only in case, so the null result below also shows that
            // tags are matched by exact case.
            scene.CreateObject("other").Tag = "enemy";
        });
        game.Step(3);
        Assert.Equal(0, frames);
        Assert.Null(game.Scene.FindWithTag("Enemy"));
        hidden!.SetActive(true);
        game.Step(1);
        Assert.Equal(1, frames);
        Assert.Same(hidden, game.Scene.FindWithTag("Enemy"));
    }

    [Theory]
    [InlineData(false, new[] { "create a", "create copy", "enable copy", "created a", "create b", "enable a", "enable b" })]
    [InlineData(true, new[] { "create a", "create b", "enable a", "create copy", "enable copy", "enabled a", "enable b" })]
    public void A_copy_built_during_a_creation_or_enable_call_gets_its_own_calls_at_once_and_the_scene_keeps_its_order(bool inEnable, string[] expected)
    {
        var calls = new List<string>();
        // In the first case the copy's create and enable calls come before "created a", while b is
        // still waiting for creation. In the second, both scene objects are created first, and the
        // copy's calls fall between the enabling of a and of b.
        new TestGame(scene =>
        {
            var a = scene.CreateObject("a").AddComponent<CopyBuilder>();
            (a.Calls, a.Label, a.BuildsInEnable, a.BuildsCopy) = (calls, "a", inEnable, true);
            var b = scene.CreateObject("b").AddComponent<CopyBuilder>();
            (b.Calls, b.Label) = (calls, "b");
        });
        Assert.Equal(expected, calls);
    }

    /// <summary>Writes its creation and enable calls; one of them may build a copy of itself, as a spawn does.</summary>
    sealed class CopyBuilder : Component
    {
        public List<string> Calls = null!;
        public string Label = "";
        public bool BuildsCopy;
        public bool BuildsInEnable;

        protected internal override void OnCreate()
        {
            Calls.Add($"create {Label}");
            if (BuildsCopy && !BuildsInEnable) BuildCopy("created");
        }

        protected internal override void OnEnabled()
        {
            Calls.Add($"enable {Label}");
            if (BuildsCopy && BuildsInEnable) BuildCopy("enabled");
        }

        void BuildCopy(string done)
        {
            Scene.BeginBuild();
            // BuildsCopy stays false on the copy, so it does not go on to build copies of its own.
            var copy = Scene.CreateObject("copy").AddComponent<CopyBuilder>();
            (copy.Calls, copy.Label) = (Calls, "copy");
            // Releases the copy's calls here, although the scene's own creation or enable pass is
            // still under way. The entry after it proves they ran before this returned.
            Scene.EndBuild();
            Calls.Add($"{done} {Label}");
        }
    }

    sealed class Probe : Component
    {
        /// <summary>
        /// Tests set this after adding the component, and may leave it unset when only physics
        /// steps matter.
        /// </summary>
        public Action<FrameClock>? Frame;
        public Action? Physics;
        protected internal override void OnFrame() => Frame?.Invoke(Time);
        protected internal override void OnPhysicsStep() => Physics?.Invoke();
    }
}
