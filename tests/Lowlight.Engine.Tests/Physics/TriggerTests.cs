/*
 * Checks when trigger listeners receive enter, stay and leave calls, for which pairs of colliders
 * and in what order. A test builds a scene, moves or switches something, advances the game with
 * Step and compares the listener's whole call list, so a missing, extra or misplaced call fails
 * it. Calls arrive during physics steps, which is why a change is followed by a step before its
 * effect is expected. The tests on a single pair share the scene from ZoneAndMover; those on
 * pairing rules, order and touching distance build their own.
 */
using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Frame length in seconds that runs exactly one physics step, which lets the tests count calls
    /// per step; a frame of 0.2 runs ten.
    /// </summary>
    const double Step = 0.02;
    static readonly Vector3 Inside = new(0, 0, 0);
    /// <summary>
    /// The zone spans x = -1 to 1, so this leaves the mover well clear of it.
    /// </summary>
    static readonly Vector3 Outside = new(-4, 0, 0);

    /// <summary>A static trigger volume "zone" at the origin and a character body "mover" outside it.</summary>
    static (TestGame Game, TriggerLog Zone, CharacterBody Mover) ZoneAndMover()
    {
        // Both are filled in by the scene callback, which must have run by the time the TestGame
        // constructor returns.
        TriggerLog? zone = null;
        CharacterBody? mover = null;
        var game = new TestGame(scene =>
        {
            zone = PhysicsScene.Box(scene, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
            mover = PhysicsScene.Body(scene, "mover", Outside);
        });
        return (game, zone!, mover!);
    }

    [Fact]
    public void A_body_entering_staying_and_leaving_gets_one_enter_a_stay_each_step_and_one_leave()
    {
        var (game, zone, mover) = ZoneAndMover();
        game.Step(2, Step);
        Assert.Empty(zone.Calls);

        mover.Transform.Position = Inside;
        game.Step(1, Step);
        // The step that finds the overlap gives the enter alone; stays begin with the following
        // step.
        Assert.Equal(["enter mover"], zone.Calls);
        game.Step(3, Step);
        mover.Transform.Position = Outside;
        game.Step(3, Step);
        // The step that finds the mover gone gives a leave in place of a stay, and the two steps
        // after it add nothing.
        Assert.Equal(["enter mover", "stay mover", "stay mover", "stay mover", "leave mover"], zone.Calls);

        // A long frame runs many steps: a stay in each of them.
        mover.Transform.Position = Inside;
        zone.Calls.Clear();
        game.Step(1, 0.2);
        // 0.2 / 0.02 makes ten steps: one enter, then nine stays.
        Assert.Equal(["enter mover", .. Enumerable.Repeat("stay mover", 9)], zone.Calls);
    }

    /// <summary>
    /// Ways to end a pair from either side: by the collider's switch, by the object's active state
    /// or by destroying the object.
    /// </summary>
    public enum Ending { MoverSwitchedOff, MoverInactive, MoverDestroyed, ZoneSwitchedOff, ZoneInactive }

    [Theory]
    [InlineData(Ending.MoverSwitchedOff)]
    [InlineData(Ending.MoverInactive)]
    [InlineData(Ending.MoverDestroyed)]
    [InlineData(Ending.ZoneSwitchedOff)]
    [InlineData(Ending.ZoneInactive)]
    public void Switching_off_deactivating_or_destroying_either_side_leaves_once_and_coming_back_enters_again(Ending ending)
    {
        var (game, zone, mover) = ZoneAndMover();
        mover.Transform.Position = Inside;
        // Two steps bring the pair past its enter, so each ending interrupts a pair that is
        // already staying.
        game.Step(2, Step);
        Assert.Equal(["enter mover", "stay mover"], zone.Calls);

        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        var moverCollider = mover.GetComponent<CapsuleCollider>()!;
        switch (ending)
        {
            case Ending.MoverSwitchedOff: moverCollider.Enabled = false; break;
            case Ending.MoverInactive: mover.SceneObject.SetActive(false); break;
            case Ending.MoverDestroyed: game.Scene.Destroy(mover.SceneObject); break;
            case Ending.ZoneSwitchedOff: zoneCollider.Enabled = false; break;
            // The listener sits on the deactivated object itself and must still receive the leave.
            case Ending.ZoneInactive: zone.SceneObject.SetActive(false); break;
        }
        // A destroy takes effect at the end of the next frame, after that frame's step; its leave comes in the step after.
        game.Step(4, Step);
        // The other endings are in force before the first of the four steps, so the leave comes
        // there; the remaining steps show that it is not repeated.
        Assert.Equal(ending == Ending.MoverDestroyed
            ? ["enter mover", "stay mover", "stay mover", "leave mover"]
            : ["enter mover", "stay mover", "leave mover"], zone.Calls);

        switch (ending)
        {
            case Ending.MoverSwitchedOff: moverCollider.Enabled = true; break;
            case Ending.MoverInactive: mover.SceneObject.SetActive(true); break;
            // A destroyed object cannot be switched on again, so this case ends here.
            case Ending.MoverDestroyed: return;
            case Ending.ZoneSwitchedOff: zoneCollider.Enabled = true; break;
            case Ending.ZoneInactive: zone.SceneObject.SetActive(true); break;
        }
        game.Step(1, Step);
        // Coming back makes a new pair, which starts with an enter and does not resume with a
        // stay.
        Assert.Equal(["enter mover", "stay mover", "leave mover", "enter mover"], zone.Calls);
    }

    [Fact]
    public void A_destroyed_trigger_object_gets_no_further_calls()
    {
        var (game, zone, mover) = ZoneAndMover();
        mover.Transform.Position = Inside;
        game.Step(1, Step);
        game.Scene.Destroy(zone.SceneObject);
        game.Step(3, Step);
        // The stay comes from the frame in which the object is still alive. After that there is
        // not even a leave, unlike for a zone that is only deactivated.
        Assert.Equal(["enter mover", "stay mover"], zone.Calls);
    }

    [Fact]
    public void No_trigger_calls_run_while_the_time_scale_is_zero()
    {
        var (game, zone, mover) = ZoneAndMover();
        game.Host.Clock.TimeScale = 0f;
        mover.Transform.Position = Inside;
        // Five frames pass, but with the clock stopped no physics step runs, so the overlap goes
        // unnoticed until time resumes.
        game.Step(5);
        Assert.Empty(zone.Calls);

        game.Host.Clock.TimeScale = 1f;
        game.Step(1, Step);
        Assert.Equal(["enter mover"], zone.Calls);

        // A switch-off during the pause leaves at the first step after it.
        game.Host.Clock.TimeScale = 0f;
        mover.GetComponent<CapsuleCollider>()!.Enabled = false;
        game.Step(5);
        Assert.Equal(["enter mover"], zone.Calls);
        game.Host.Clock.TimeScale = 1f;
        game.Step(1, Step);
        Assert.Equal(["enter mover", "leave mover"], zone.Calls);
    }

    [Fact]
    public void Pairs_need_a_moving_side_and_a_moving_trigger_reports_static_colliders_but_not_its_own_object()
    {
        TriggerLog? door = null, guard = null, crate = null;
        new TestGame(scene =>
        {
            door = PhysicsScene.Box(scene, "door", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<TriggerLog>();
            // A static box inside a static trigger: no pair.
            PhysicsScene.Box(scene, "crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            // The crate is no trigger, yet it gets a listener to show that it hears nothing from
            // the door around it.
            crate = scene.Find("crate")!.AddComponent<TriggerLog>();
            PhysicsScene.Box(scene, "wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 4));
            // A guard two units away: its perception sphere reaches the door and the wall, its body does not.
            var sphere = PhysicsScene.Sphere(scene, "guard", new Vector3(2, 1, 0), 1.5f, trigger: true);
            // The sphere covers x = 0.5 to 3.5 and so reaches the door's side at 1 and the wall at
            // 2.9. The body covers only 1.7 to 2.3, between the two.
            var body = sphere.SceneObject.AddComponent<CapsuleCollider>();
            body.Radius = 0.3f;
            sphere.SceneObject.AddComponent<NavAgent>();
            guard = sphere.SceneObject.AddComponent<TriggerLog>();
        }).Step(1, Step);

        // A single enter, from the guard's sphere: two triggers do pair up when one of them moves.
        Assert.Equal(["enter guard"], door!.Calls);
        // Sorted because the order is not the point here. The guard's own body is missing from the
        // list although it shares the object with the sphere.
        Assert.Equal(["enter door", "enter wall"], guard!.Calls.Order());
        Assert.Empty(crate!.Calls);
    }

    /// <summary>Writes the trigger calls of several objects into one list, as "target<-other" for stays.</summary>
    sealed class SharedLog : Component
    {
        /// <summary>
        /// Must be set before the first step, since the handlers add to it unchecked.
        /// </summary>
        public List<string> Calls = null!;
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Name}+{other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Calls.Add($"{Name}<-{other.Name}");
        protected internal override void OnTriggerLeave(Collider other) => Calls.Add($"{Name}-{other.Name}");
    }

    [Fact]
    public void Calls_go_out_by_trigger_in_creation_order_then_by_the_other_in_creation_order()
    {
        var calls = new List<string>();
        SphereCollider? b = null;
        var game = new TestGame(scene =>
        {
            // Adds a listener only to the triggers a, b, d and f; c and e appear in the log just
            // as the other side.
            void Log(Collider c) => c.SceneObject.AddComponent<SharedLog>().Calls = calls;
            // Created a to f; b moves with an agent, c is a body, d moves under a kinematic marker.
            Log(PhysicsScene.Box(scene, "a", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true));
            b = PhysicsScene.Sphere(scene, "b", Vector3.Zero, 3f, trigger: true);
            b.SceneObject.AddComponent<NavAgent>();
            Log(b);
            PhysicsScene.Body(scene, "c", Vector3.Zero);
            var d = PhysicsScene.Sphere(scene, "d", new Vector3(0.5f, 0, 0), 3f, trigger: true);
            d.SceneObject.AddComponent<KinematicBody>();
            Log(d);
            // At x = 2.25 to 2.75 this box is out of reach of a and f but inside the spheres b and
            // d. Being static, it depends on them to move.
            PhysicsScene.Box(scene, "e", new Vector3(2.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            // Fills the same space as a, but both are static, so neither ever reports the other.
            Log(PhysicsScene.Box(scene, "f", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true));
        });
        game.Step(1, Step);
        // b comes back on after c and d: it keeps its place in the order.
        b!.Enabled = false;
        b.Enabled = true;
        // Drops the first step's enters. The leaves expected below are therefore delivered by the
        // next step and not by the switch itself.
        calls.Clear();
        game.Step(2, Step);

        // Switching off ends b's pairs at once, the latest entered first; they leave at the next step's start.
        string[] leaves = ["f-b", "d-b", "b-f", "b-e", "b-d", "b-c", "b-a", "a-b"];
        string[] stays = ["a<-b", "a<-c", "a<-d", "b<-a", "b<-c", "b<-d", "b<-e", "b<-f", "d<-a", "d<-b", "d<-c", "d<-e", "d<-f", "f<-b", "f<-c", "f<-d"];
        // The same sixteen pairs as the stays, but the eight that involve b enter anew while the
        // rest carry on undisturbed.
        string[] entries = ["a+b", "a<-c", "a<-d", "b+a", "b+c", "b+d", "b+e", "b+f", "d<-a", "d+b", "d<-c", "d<-e", "d<-f", "f+b", "f<-c", "f<-d"];
        // The first step gives the leaves and then the entries, the second gives the stays.
        Assert.Equal([.. leaves, .. entries, .. stays], calls);
    }

    [Fact]
    public void A_guard_perception_sphere_reports_the_player_body_and_its_eye_ray_passes_its_own_body_to_the_player()
    {
        TriggerLog? guard = null;
        CharacterBody? player = null;
        var game = new TestGame(scene =>
        {
            var sphere = PhysicsScene.Sphere(scene, "guard", Vector3.Zero, 5f, trigger: true);
            var body = sphere.SceneObject.AddComponent<CapsuleCollider>();
            body.Radius = 0.4f;
            body.Center = new Vector3(0, 1, 0);
            sphere.SceneObject.AddComponent<NavAgent>();
            guard = sphere.SceneObject.AddComponent<TriggerLog>();
            player = PhysicsScene.Body(scene, "player", new Vector3(0, 0, 8));
        });
        game.Step(1, Step);
        // At z = 8 the player is beyond the sphere's radius of 5, and the guard's own capsule
        // inside the sphere does not count.
        Assert.Empty(guard!.Calls);
        player!.Transform.Position = new Vector3(0, 0, 4);
        game.Step(2, Step);
        Assert.Equal(["enter player", "stay player"], guard.Calls);

        // The ray starts inside both the guard's capsule and its trigger sphere and must pass them
        // to reach the player at z = 4, within the length of 5.
        Assert.True(game.Scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 5f));
        Assert.Same(player.SceneObject, hit.SceneObject);
    }

    [Theory]
    // A wide sphere and a body's capsule (10 + 0.3), or two wide spheres (10 + 10), set apart slantwise along the
    // ground (so that their bounds overlap either way), at and about the distance where they just touch: well within,
    // a hair within, a hair beyond, well beyond.
    [InlineData(false, 9.5f, true)]
    [InlineData(false, 10.2999f, true)]
    [InlineData(false, 10.3001f, false)]
    [InlineData(false, 10.8f, false)]
    [InlineData(true, 19.9f, true)]
    [InlineData(true, 19.999f, true)]
    [InlineData(true, 20.001f, false)]
    public void Two_moving_colliders_pair_up_exactly_when_their_shapes_touch(bool twoSpheres, float apart, bool touch)
    {
        TriggerLog? guard = null;
        new TestGame(scene =>
        {
            var sphere = PhysicsScene.Sphere(scene, "guard", new Vector3(0, 1, 0), 10f, trigger: true);
            sphere.SceneObject.AddComponent<KinematicBody>();
            guard = sphere.SceneObject.AddComponent<TriggerLog>();
            // Since 0.6² + 0.8² = 1, the offset is exactly the given distance along the ground. At
            // 10.8 it is 6.48 by 8.64, both under 10.3, so the bounds overlap while the shapes do
            // not. The capsule stands on y = 0 with height 2, so its axis passes the sphere's
            // centre height and the gap is purely horizontal.
            Collider other = twoSpheres
                ? PhysicsScene.Sphere(scene, "other", new Vector3(0.6f * apart, 1, 0.8f * apart), 10f, trigger: true)
                : PhysicsScene.Capsule(scene, "other", new Vector3(0.6f * apart, 0, 0.8f * apart), 0.3f, 2f);
            other.SceneObject.AddComponent<KinematicBody>();
        }).Step(1, Step);

        // Touching shapes give a single enter after one step; with a gap of only 0.0001 the list
        // must stay empty.
        Assert.Equal(touch ? ["enter other"] : [], guard!.Calls);
    }
}
