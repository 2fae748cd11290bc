/*
 * Checks which components a hook reaches and what happens when one throws. Room builds a host with
 * a clock, a log and a scene that has a collider to pass to trigger calls; Send then causes a hook
 * by name, through a frame, a scene call or the host. Journals record what arrives and can be told
 * to fail in one hook. The theories cover switched-off and inactive targets, components added in
 * the middle of a call, and faults with error catching on and off.
 */
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

public class HookReachTests
{
    /// <summary>Counts every hook it gets; throws from the one named in <see cref="FailIn"/>.</summary>
    sealed class Journal : Component
    {
        public readonly List<string> Calls = new();
        public string? FailIn;

        void Got(string hook)
        {
            // Recorded before the throw, so a test can still see that the failing hook was
            // reached.
            Calls.Add(hook);
            if (hook == FailIn) throw new InvalidOperationException($"broken in {hook}");
        }

        protected internal override void OnCreate() => Got("create");
        protected internal override void OnEnabled() => Got("enabled");
        protected internal override void OnDisabled() => Got("disabled");
        protected internal override void OnStart() => Got("start");
        protected internal override void OnFrame() => Got("frame");
        protected internal override void OnPhysicsStep() => Got("physicsStep");
        protected internal override void OnAfterFrame() => Got("afterFrame");
        protected internal override void OnTriggerEnter(Collider other) => Got("triggerEnter");
        protected internal override void OnTriggerStay(Collider other) => Got("triggerStay");
        protected internal override void OnTriggerLeave(Collider other) => Got("triggerLeave");
        protected internal override void OnPress() => Got("press");
        protected internal override void OnAnimatorIK(int layer) => Got("animatorIK");
        protected internal override void OnRootMotion() => Got("rootMotion");
        protected internal override void OnAppPause(bool paused) => Got("appPause");
        protected internal override void OnDestroyed() => Got("destroyed");
    }

    sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>Makes the call named <paramref name="hook"/> reach the object, as the frame or the engine would.</summary>
    static void Send(GameHost host, ManualRealTime clock, SceneObject target, string hook)
    {
        var scene = host.Scene;
        // Trigger calls need a collider to report, which is why Room puts this object in its
        // scenes.
        var other = scene.Find("other")!.GetComponent<BoxCollider>()!;
        // Create and enabled have no case because loading the scene already causes them. An
        // unknown name throws, so a misspelt hook cannot pass as one that reached nothing.
        switch (hook)
        {
            case "start" or "frame" or "physicsStep" or "afterFrame":
                // Long enough for one physics step of 0.02 s.
                clock.Advance(0.03);
                // One frame delivers these four hooks to the whole scene, not just to the target.
                host.Frame();
                break;
            case "triggerEnter": scene.SendTriggerEnter(target, other); break;
            case "triggerStay": scene.SendTriggerStay(target, other); break;
            case "triggerLeave": scene.SendTriggerLeave(target, other); break;
            case "press": scene.SendPress(target); break;
            case "animatorIK": scene.SendAnimatorIK(target, 0); break;
            case "rootMotion": scene.SendRootMotion(target); break;
            // Goes through the host, so the target plays no part here either.
            case "appPause": host.SetAppPaused(true); break;
            case "disabled": target.GetComponent<Journal>()!.Enabled = false; break;
            case "destroyed":
                scene.Destroy(target);
                clock.Advance(1 / 60.0);
                // Destruction is carried out at the end of a frame, so the hook does not come
                // until one has run.
                host.Frame();
                break;
            default: throw new ArgumentException(hook);
        }
    }

    static (GameHost Host, ManualRealTime Clock, MemoryLog Log) Room(bool catchErrors, Action<Scene> build)
    {
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var source = new DelegateSceneSource().Add("room", scene =>
        {
            scene.CreateObject("other").AddComponent<BoxCollider>();
            build(scene);
        });
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = source, Log = log, CatchComponentErrors = catchErrors });
        // Creation and enable calls run in here. With catching off, a fault in either leaves Room
        // itself and no host is returned.
        host.Scenes.LoadNow(0);
        return (host, clock, log);
    }

    [Theory]
    [InlineData("start", false)]
    [InlineData("frame", false)]
    [InlineData("physicsStep", false)]
    [InlineData("afterFrame", false)]
    [InlineData("animatorIK", false)]
    [InlineData("rootMotion", false)]
    [InlineData("triggerEnter", true)]
    [InlineData("triggerStay", true)]
    [InlineData("triggerLeave", true)]
    [InlineData("press", true)]
    [InlineData("appPause", true)]
    public void A_hook_reaches_enabled_components_of_active_objects_and_switched_off_ones_only_if_it_is_about_the_object(string hook, bool reachesSwitchedOff)
    {
        Journal on = null!, off = null!, hidden = null!;
        var (host, clock, _) = Room(catchErrors: false, scene =>
        {
            on = scene.CreateObject("on").AddComponent<Journal>();
            off = scene.CreateObject("off").AddComponent<Journal>();
            off.Enabled = false;
            hidden = scene.CreateObject("hidden").AddComponent<Journal>();
            // Inactive through its object, while its component stays enabled; the journal above is
            // the opposite case.
            hidden.SceneObject.SetActive(false);
        });
        foreach (var j in new[] { on, off, hidden }) j.Calls.Clear();

        // Hooks that reach the whole scene are sent once. Sending them for each of the three
        // journals would give the active one three calls and break the count of one.
        if (hook is "start" or "frame" or "physicsStep" or "afterFrame" or "appPause") Send(host, clock, on.SceneObject, hook);
        else foreach (var j in new[] { on, off, hidden }) Send(host, clock, j.SceneObject, hook);

        Assert.Equal(1, on.Calls.Count(c => c == hook));
        // Calls about the object, such as triggers and presses, still arrive at a switched-off
        // component; frame and animation hooks do not.
        Assert.Equal(reachesSwitchedOff ? 1 : 0, off.Calls.Count(c => c == hook));
        Assert.DoesNotContain(hook, hidden.Calls);
        // Switched off, the object's only root-motion handler does not count: the animator moves the object itself.
        if (hook == "rootMotion") Assert.False(host.Scene.SendRootMotion(off.SceneObject));
    }

    /// <summary>Fits its object out with a journal the first time the object gets the named call.</summary>
    sealed class AddsAJournal : Component
    {
        public string Hook = "";
        public Journal? Added;

        void Got(string hook)
        {
            // Adds the journal while the scene is still going through the object's components for
            // this call. The null check limits it to one, so the second send meets the same
            // journal.
            if (hook == Hook && Added == null) Added = SceneObject.AddComponent<Journal>();
        }

        protected internal override void OnTriggerEnter(Collider other) => Got("triggerEnter");
        protected internal override void OnTriggerStay(Collider other) => Got("triggerStay");
        protected internal override void OnTriggerLeave(Collider other) => Got("triggerLeave");
        protected internal override void OnPress() => Got("press");
        protected internal override void OnAnimatorIK(int layer) => Got("animatorIK");
        protected internal override void OnRootMotion() => Got("rootMotion");
    }

    [Theory]
    [InlineData("triggerEnter")]
    [InlineData("triggerStay")]
    [InlineData("triggerLeave")]
    [InlineData("press")]
    [InlineData("animatorIK")]
    [InlineData("rootMotion")]
    public void A_component_that_a_call_to_its_object_adds_gets_that_call_too_and_every_later_one(string hook)
    {
        Journal first = null!;
        AddsAJournal adder = null!;
        var (host, clock, _) = Room(catchErrors: false, scene =>
        {
            var obj = scene.CreateObject("target");
            // Placed ahead of the adder, this journal shows that the components already there are
            // not called twice when the list grows.
            first = obj.AddComponent<Journal>();
            adder = obj.AddComponent<AddsAJournal>();
            adder.Hook = hook;
        });

        Send(host, clock, first.SceneObject, hook);
        Send(host, clock, first.SceneObject, hook);

        Assert.Equal(2, first.Calls.Count(c => c == hook));
        // Two sends give two calls, so the new journal also received the one during which it was
        // added.
        Assert.Equal(2, adder.Added!.Calls.Count(c => c == hook));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("enabled")]
    [InlineData("start")]
    [InlineData("frame")]
    [InlineData("physicsStep")]
    [InlineData("afterFrame")]
    [InlineData("triggerEnter")]
    [InlineData("triggerStay")]
    [InlineData("triggerLeave")]
    [InlineData("press")]
    [InlineData("animatorIK")]
    [InlineData("rootMotion")]
    [InlineData("appPause")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_fault_in_any_hook_is_logged_once_under_the_games_policy_and_fails_at_once_without_it(string hook)
    {
        Counter counter = null!;
        Journal journal = null!;
        // Used for both rooms. It reassigns the captured variables, so after the strict room is
        // built they refer to its components.
        void Build(Scene scene)
        {
            counter = scene.CreateObject("counter").AddComponent<Counter>();
            // Made by hand so that the failing hook is set before the component joins the object,
            // in time for a fault in the creation call.
            journal = new Journal { FailIn = hook };
            scene.CreateObject("faulty").AddComponent(journal);
        }

        var (host, clock, log) = Room(catchErrors: true, Build);
        if (hook is not ("create" or "enabled")) Send(host, clock, journal.SceneObject, hook);
        // Runs one more frame after the fault. The counter shows that the game goes on, and a
        // journal that fails in its frame hook gets another chance to add a second log line.
        Send(host, clock, counter.SceneObject, "frame");

        Assert.Contains(hook, journal.Calls);
        Assert.True(counter.Frames > 0);
        var error = Assert.Single(log.Lines);
        Assert.StartsWith("error: Journal on 'faulty' failed: System.InvalidOperationException: broken in " + hook, error);

        // A fault in create or enabled escapes while the room is being built, the others from
        // Send, so both calls sit inside the check.
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            var (strict, strictClock, _) = Room(catchErrors: false, Build);
            Send(strict, strictClock, journal.SceneObject, hook);
        });
        Assert.Equal("broken in " + hook, e.Message);
    }
}
