/*
 * Pins down when components get their create, enable, disable and destroy calls, and in what order
 * across objects. Journals in a test write to one shared list, which is usually cleared after
 * setup and then compared with the expected sequence. Other helper components add objects or
 * components from inside such calls, to show that the engine's passes survive changes made while
 * they run. Scenes come up through a test game or, where a second scene is loaded, through a host
 * with its own clock.
 */
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Scenes;

public class DestroyAndEnableTests
{
    sealed class Journal : Component
    {
        /// <summary>
        /// There is no default list, so a creation call that came before this is set would throw.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        protected internal override void OnCreate() => Calls.Add($"create {Label}");
        protected internal override void OnEnabled() => Calls.Add($"enabled {Label}");
        protected internal override void OnDisabled() => Calls.Add($"disabled {Label}");
        protected internal override void OnFrame() => Calls.Add($"frame {Label}");
        protected internal override void OnDestroyed() => Calls.Add($"destroyed {Label}");
    }

    // Built as a batch, as the loader does, so the values are in place before the creation call.
    static Journal Add(Scene scene, string name, List<string> calls, SceneObject? parent = null)
    {
        scene.BeginBuild();
        var j = scene.CreateObject(name, parent).AddComponent<Journal>();
        j.Calls = calls;
        j.Label = name;
        // Closing the batch releases the creation and enable calls when play is already running.
        // Inside a scene load they wait for the load's own batch to end.
        scene.EndBuild();
        return j;
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_along()
    {
        var calls = new List<string>();
        Journal parent = null!, child = null!;
        var game = new TestGame(scene =>
        {
            parent = Add(scene, "p", calls);
            child = Add(scene, "c", calls, parent.SceneObject);
        });
        calls.Clear();
        game.Scene.Destroy(parent.SceneObject);
        // Destroy only marks the object: until the next frame ends it can still be found and does
        // not count as destroyed.
        Assert.False(parent.SceneObject.IsDestroyed);
        Assert.Same(parent.SceneObject, game.Scene.Find("p"));

        game.Step();
        // Both objects still get their frame. Then the child goes before its parent, and each is
        // disabled before it is destroyed.
        Assert.Equal(["frame p", "frame c", "disabled c", "destroyed c", "disabled p", "destroyed p"], calls);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Null(game.Scene.Find("p"));
        calls.Clear();
        game.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void Switching_a_behaviour_or_its_parent_off_and_on_pairs_the_calls_and_stops_frames()
    {
        var calls = new List<string>();
        Journal parent = null!, child = null!;
        var game = new TestGame(scene =>
        {
            parent = Add(scene, "p", calls);
            child = Add(scene, "c", calls, parent.SceneObject);
        });
        // Creation runs through the whole scene before enabling starts. If each Add released its
        // own calls during the load, the list would read create p, enabled p, create c, enabled c.
        Assert.Equal(["create p", "create c", "enabled p", "enabled c"], calls);
        calls.Clear();

        child.Enabled = false;
        // Only the parent reports here, since the child is already off and must not be disabled
        // twice.
        parent.SceneObject.SetActive(false);
        child.Enabled = true; // still under an inactive parent: nothing yet
        game.Step();
        parent.SceneObject.SetActive(true);
        game.Step();
        // The first step leaves no frame entries because the parent is inactive. Switching the
        // parent on enables it before the child, and neither is created again.
        Assert.Equal(["disabled c", "disabled p", "enabled p", "enabled c", "frame p", "frame c"], calls);
    }

    [Fact]
    public void A_component_added_during_play_is_created_at_once_and_one_on_an_inactive_object_waits()
    {
        var calls = new List<string>();
        var game = new TestGame(_ => { });
        var live = Add(game.Scene, "live", calls);
        Assert.Equal(["create live", "enabled live"], calls);

        var sleeping = game.Scene.CreateObject("sleeping");
        // Switched off before the component is added, so closing the batch finds an inactive
        // object and holds back even the creation call.
        sleeping.SetActive(false);
        game.Scene.BeginBuild();
        var j = sleeping.AddComponent<Journal>();
        j.Calls = calls;
        j.Label = "sleeping";
        game.Scene.EndBuild();
        Assert.Equal(2, calls.Count);
        sleeping.SetActive(true);
        // Activation itself delivers both waiting calls, creation first, with no frame in between.
        Assert.Equal(["create live", "enabled live", "create sleeping", "enabled sleeping"], calls);
        Assert.NotNull(live);
    }

    [Fact]
    public void A_scene_whose_objects_leave_debris_when_destroyed_unloads_and_the_debris_stays_behind()
    {
        var source = new DelegateSceneSource()
            .Add("first", scene => scene.CreateObject("crate").AddComponent<DebrisOnDestroy>())
            .Add("second", _ => { });
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = source, CatchComponentErrors = false });
        var first = host.Scenes.LoadNow(0);

        // The crate's destroy call creates debris while the first scene is being taken down. A
        // teardown that went on until no objects were left would never finish, as destroyed debris
        // makes more.
        host.Scenes.LoadNow(1);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Empty(host.Scene.Objects);
        // The debris must be gone from the old scene's list as well as absent from the new one.
        Assert.Empty(first.Objects);
    }

    sealed class DebrisOnDestroy : Component
    {
        protected internal override void OnDestroyed() => Scene.CreateObject("debris").AddComponent<DebrisOnDestroy>();
    }

    [Fact]
    public void An_object_switched_on_whose_component_adds_another_one_gives_both_their_calls()
    {
        var calls = new List<string>();
        var game = new TestGame(_ => { });
        var obj = game.Scene.CreateObject("guard");
        obj.SetActive(false);
        // The object is inactive, so the list can be set after adding: the enable call that reads
        // it comes only with activation.
        obj.AddComponent<JournalAdder>().Calls = calls;
        obj.SetActive(true);
        // The journal arrives in the middle of the activation pass. Its own batch gives it both
        // calls, and the pass must not enable it a second time.
        Assert.Equal(["create added", "enabled added"], calls);
        Assert.NotNull(obj.GetComponent<Journal>());
    }

    /// <summary>Adds a journal to its own object when switched on, as a component that fits out its object would.</summary>
    sealed class JournalAdder : Component
    {
        public List<string> Calls = null!;

        protected internal override void OnEnabled()
        {
            // Keeps a later activation from adding a second journal.
            if (GetComponent<Journal>() != null) return;
            Scene.BeginBuild();
            var j = SceneObject.AddComponent<Journal>();
            (j.Calls, j.Label) = (Calls, "added");
            Scene.EndBuild();
        }
    }

    [Fact]
    public void Components_and_children_added_from_disable_and_destroy_calls_do_not_break_the_pass()
    {
        var game = new TestGame(scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.AddComponent<AddsOnTheWayOut>();
            scene.CreateObject("child", parent).AddComponent<AddsOnTheWayOut>();
        });
        var parent = game.Scene.Find("parent")!;

        parent.SetActive(false);
        Assert.Equal(2, parent.Transform.ChildCount); // the child's disable call added a sibling under the parent
        parent.SetActive(true);
        // Runs the teardown with the parent active again, so disable calls come once more before
        // the destroy calls that add components.
        game.Scene.Destroy(parent);
        game.Step();
        Assert.True(parent.IsDestroyed);
    }

    /// <summary>On its way out it leaves something behind: a marker child when switched off, a component when destroyed.</summary>
    sealed class AddsOnTheWayOut : Component
    {
        protected internal override void OnDisabled()
        {
            // Only the child adds a marker, and it does so to its parent, whose children are being
            // walked at that moment. The check for an existing marker prevents a second one on a
            // repeated disable.
            if (Name == "child" && SceneObject.Parent is { } parent && parent.FindChild("marker") == null)
                Scene.CreateObject("marker", parent);
        }

        protected internal override void OnDestroyed() => SceneObject.AddComponent<Marker>();
    }

    sealed class Marker : Component { }

    [Fact]
    public void A_scene_load_keeps_survivors_and_destroys_the_rest()
    {
        var calls = new List<string>();
        var source = new DelegateSceneSource()
            .Add("first", scene => { Add(scene, "keeper", calls); Add(scene, "local", calls); })
            .Add("second", scene => Add(scene, "fresh", calls));
        var clock = new ManualRealTime();
        var host = new GameHost(new HostOptions { RealTime = clock, Scenes = source, CatchComponentErrors = false });
        host.Scenes.LoadNow(0);
        // Marks the keeper before the load, which would otherwise destroy it together with the
        // local object.
        host.Scene.SurviveSceneLoads(host.Scene.Find("keeper")!);
        calls.Clear();

        // Unlike LoadNow, this only requests the load; the switch happens in the next frame.
        host.Scenes.LoadScene(1);
        clock.Advance(1 / 60.0);
        host.Frame();
        // The old scene finishes its frame first, then the local object is torn down, and only
        // then is the new one created. The keeper gets no disable or enable call from the switch.
        Assert.Equal(["frame keeper", "frame local", "disabled local", "destroyed local", "create fresh", "enabled fresh"], calls);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.Find("keeper"));
        Assert.Contains("sceneLoaded 1", host.Events.Items);
    }
}
