using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// Trigger volumes whose listeners name one partner object: only the pairs with that object's colliders are made, and
/// those reach the listeners exactly as they would if every pair were made.
/// </summary>
public class TriggerPartnerTests
{
    const double Step = 0.02;

    /// <summary>Logs every trigger call into a shared list; listens to <see cref="Only"/> alone when it is set.</summary>
    sealed class PartnerLog : Component
    {
        public List<string> Calls = null!;
        /// <summary>Throws after logging a call about any collider but this object's, as a careless listener might.</summary>
        public SceneObject? FaultsBut;
        public SceneObject? Only { set => TriggerPartner = value; }
        protected internal override void OnTriggerEnter(Collider other) => Log($"{Name}+{other.Name}", other);
        protected internal override void OnTriggerStay(Collider other) => Log($"{Name}<-{other.Name}", other);
        protected internal override void OnTriggerLeave(Collider other) => Log($"{Name}-{other.Name}", other);

        void Log(string call, Collider other)
        {
            Calls.Add(call);
            if (FaultsBut != null && other.SceneObject != FaultsBut) throw new InvalidOperationException("not the one I watch");
        }
    }

    /// <summary>Sets its object's position each frame from a path of the frame count.</summary>
    sealed class Walker : Component
    {
        public Func<int, Vector3> Path = null!;
        int frame;
        protected internal override void OnFrame() => Transform.Position = Path(frame++);
    }

    public enum Upset { None, PlayerSwitchedOffAndOn, GuardDeactivated, GuardDestroyed, PartnerStandsStill }

    /// <summary>
    /// Guards (a wide trigger sphere and a body each) circling a yard, a door's trigger zone, a wall, a post on the
    /// guards' circle and a player walking across; every listener logs into one list. With <paramref name="partnered"/>
    /// the guards' and the door's listeners name the partner: the post when it is the one that stands still, else the
    /// player. With <paramref name="catchErrors"/> the game's own error policy holds and the listeners fault on every
    /// call about another collider.
    /// </summary>
    static (TestGame Game, List<string> Calls, string Partner) Yard(int guards, bool partnered, Upset upset, bool catchErrors)
    {
        var calls = new List<string>();
        SceneObject? partner = null;
        var game = new TestGame(scene =>
        {
            var player = scene.CreateObject("player");
            var body = player.AddComponent<CapsuleCollider>();
            body.Radius = 0.3f;
            body.Height = 1.8f;
            body.Center = new Vector3(0, 0.9f, 0);
            player.AddComponent<KinematicBody>();
            player.AddComponent<Walker>().Path = f => new Vector3(-12f + f * 0.1f, 0, MathF.Sin(f * 0.05f) * 0.5f);
            var post = PhysicsScene.Box(scene, "post", new Vector3(0, 1, -5), new Vector3(0.4f, 2, 0.4f)).SceneObject;
            partner = upset == Upset.PartnerStandsStill ? post : player;

            PhysicsScene.Box(scene, "wall", new Vector3(0, 1, 4), new Vector3(8, 2, 0.3f));
            var door = PhysicsScene.Box(scene, "door", new Vector3(4, 1, 0), new Vector3(2, 2, 2), trigger: true).SceneObject;
            var listeners = new List<PartnerLog> { door.AddComponent<PartnerLog>() };
            for (var g = 0; g < guards; g++)
            {
                var phase = g * 2f * MathF.PI / guards;
                var guard = PhysicsScene.Sphere(scene, $"guard{g}", Vector3.Zero, 3f, trigger: true).SceneObject;
                var capsule = guard.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.9f;
                capsule.Center = new Vector3(0, 0.95f, 0);
                guard.AddComponent<KinematicBody>();
                guard.AddComponent<Walker>().Path = f => new Vector3(MathF.Cos(phase + f * 0.03f) * 5f, 0, MathF.Sin(phase + f * 0.03f) * 5f);
                listeners.Add(guard.AddComponent<PartnerLog>());
            }
            foreach (var log in listeners)
            {
                log.Calls = calls;
                if (partnered) log.Only = partner;
                if (catchErrors) log.FaultsBut = partner;
            }
        }, catchComponentErrors: catchErrors);
        return (game, calls, partner!.Name);
    }

    static void Play(TestGame game, Upset upset)
    {
        var playerBody = game.Scene.Find("player")!.GetComponent<CapsuleCollider>()!;
        var guard1 = game.Scene.Find("guard1")!;
        for (var frame = 0; frame < 300; frame++)
        {
            switch (upset, frame)
            {
                case (Upset.PlayerSwitchedOffAndOn, 100): playerBody.Enabled = false; break;
                case (Upset.PlayerSwitchedOffAndOn, 130): playerBody.Enabled = true; break;
                case (Upset.GuardDeactivated, 100): guard1.SetActive(false); break;
                case (Upset.GuardDeactivated, 160): guard1.SetActive(true); break;
                case (Upset.GuardDestroyed, 100): game.Scene.Destroy(game.Scene.Find("guard2")!); break;
            }
            game.Step(1);
        }
    }

    [Theory]
    [InlineData(5, Upset.None, false)]
    [InlineData(8, Upset.None, true)]
    [InlineData(8, Upset.PlayerSwitchedOffAndOn, false)]
    [InlineData(8, Upset.GuardDeactivated, true)]
    [InlineData(8, Upset.GuardDestroyed, false)]
    [InlineData(5, Upset.PartnerStandsStill, false)]
    public void Listeners_naming_a_partner_get_the_very_calls_about_it_that_listening_to_everything_gives(int guards, Upset upset, bool catchErrors)
    {
        var (plainGame, plain, partner) = Yard(guards, partnered: false, upset, catchErrors);
        Play(plainGame, upset);
        var (partneredGame, partnered, _) = Yard(guards, partnered: true, upset, catchErrors);
        Play(partneredGame, upset);

        // The plain run pairs the guards with each other too; it must have met the partner coming and going, or the
        // comparison says nothing.
        var aboutPartner = plain.Where(c => c.EndsWith(partner)).ToList();
        Assert.Contains(plain, c => c.StartsWith("guard") && c.EndsWith("guard0"));
        Assert.Contains(aboutPartner, c => c.StartsWith("guard") && c.Contains("+"));
        Assert.Contains(aboutPartner, c => c.StartsWith("guard") && c.Contains("<-"));
        Assert.Contains(aboutPartner, c => c.StartsWith("guard") && c.Contains("-" + partner));
        if (partner == "player") Assert.Contains("door+player", aboutPartner);
        Assert.Equal(aboutPartner, partnered);
        if (catchErrors) Assert.Contains(plainGame.Log.Lines, l => l.StartsWith("error"));
        Assert.DoesNotContain(partneredGame.Log.Lines, l => l.StartsWith("error"));
    }

    [Fact]
    public void A_changed_partner_ends_the_old_ones_pairs_and_enters_the_new_ones_and_two_partners_hear_everything()
    {
        var calls = new List<string>();
        PartnerLog? eyes = null;
        SceneObject? a = null, b = null, zone = null;
        var game = new TestGame(scene =>
        {
            zone = PhysicsScene.Sphere(scene, "zone", Vector3.Zero, 3f, trigger: true).SceneObject;
            zone.AddComponent<KinematicBody>();
            eyes = zone.AddComponent<PartnerLog>();
            eyes.Calls = calls;
            a = PhysicsScene.Capsule(scene, "a", new Vector3(1, 0, 0), 0.3f, 1.8f).SceneObject;
            a.AddComponent<KinematicBody>();
            b = PhysicsScene.Capsule(scene, "b", new Vector3(-1, 0, 0), 0.3f, 1.8f).SceneObject;
            b.AddComponent<KinematicBody>();
        });
        eyes!.Only = a;
        game.Step(1, Step);
        game.Step(1, Step);
        Assert.Equal(["zone+a", "zone<-a"], calls);

        calls.Clear();
        eyes.Only = b;
        game.Step(1, Step);
        Assert.Equal(["zone-a", "zone+b"], calls);

        // A second listener naming another object: the zone's pairs are every collider's again; b's pair stays.
        calls.Clear();
        var ears = zone!.AddComponent<PartnerLog>();
        ears.Calls = calls;
        ears.Only = a;
        game.Step(1, Step);
        Assert.Equal(["zone+a", "zone+a", "zone<-b", "zone<-b"], calls);
    }

    [Fact]
    public void A_trigger_whose_object_listens_to_nothing_keeps_no_pairs_so_a_listener_added_later_hears_the_colliders_inside_enter()
    {
        SceneObject? zone = null;
        var game = new TestGame(scene =>
        {
            zone = PhysicsScene.Sphere(scene, "zone", Vector3.Zero, 3f, trigger: true).SceneObject;
            zone.AddComponent<KinematicBody>();
            PhysicsScene.Body(scene, "mover", new Vector3(1, 0, 0));
        });
        game.Step(3, Step);
        var log = zone!.AddComponent<TriggerLog>();
        game.Step(2, Step);
        game.Scene.Find("mover")!.Transform.Position = new Vector3(20, 0, 0);
        game.Step(1, Step);
        Assert.Equal(["enter mover", "stay mover", "leave mover"], log.Calls);
    }
}
