using System.Numerics;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Tests.Physics;

public class ColliderStateTests
{
    /// <summary>
    /// A box 5 m ahead on the z axis, put through the steps of <paramref name="story"/> ("off", "on", "hide", "show",
    /// "trigger", "solid", "move", "carry", "destroy"), one physics step before and one after each.
    /// </summary>
    static (TestGame Game, BoxCollider Box) Told(string story, bool startAsTrigger)
    {
        BoxCollider box = null!;
        var game = new TestGame(scene => box = PhysicsScene.Box(scene, "box", new Vector3(0, 0, 5), Vector3.One, trigger: startAsTrigger));
        // The grid is built at the first step: a move before it is where the scene put the box.
        game.Step(1, 0.02);
        foreach (var step in story.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "off": box.Enabled = false; break;
                case "on": box.Enabled = true; break;
                case "hide": box.SceneObject.SetActive(false); break;
                case "show": box.SceneObject.SetActive(true); break;
                case "trigger": box.IsTrigger = true; break;
                case "solid": box.IsTrigger = false; break;
                case "move": box.Transform.Position += new Vector3(0, 0, 3); break;
                case "carry": box.SceneObject.AddComponent<KinematicBody>(); break;
                case "destroy": game.Scene.Destroy(box.SceneObject); break;
                default: throw new ArgumentException(step);
            }
            game.Step(1, 0.02);
        }
        return (game, box);
    }

    [Theory]
    [InlineData("", false, "Static", "solids")]
    [InlineData("", true, "StaticTrigger", "triggers")]
    // Switched off, a static collider keeps its grid entry: switching it on again needs no rebuild.
    [InlineData("off", false, "Off", "solids")]
    [InlineData("hide", true, "Off", "triggers")]
    [InlineData("off on", false, "Static", "solids")]
    [InlineData("hide show", false, "Static", "solids")]
    [InlineData("trigger", false, "StaticTrigger", "triggers")]
    [InlineData("solid", true, "Static", "solids")]
    // The trigger flag changed while switched off: filed in the other grid when it comes back.
    [InlineData("off trigger", false, "Off", "solids")]
    [InlineData("off trigger on", false, "StaticTrigger", "triggers")]
    [InlineData("carry", false, "Moving", "none")]
    [InlineData("carry off", true, "Off", "none")]
    // A static collider moved by script is followed as a moving one, for good.
    [InlineData("move", false, "Moving", "none")]
    [InlineData("move off on", false, "Moving", "none")]
    // Moved while switched off: placed anew and still static.
    [InlineData("off move on", false, "Static", "solids")]
    [InlineData("destroy", false, "Off", "none")]
    [InlineData("off destroy", false, "Off", "none")]
    public void A_colliders_state_and_grid_follow_what_happened_to_it_and_queries_agree(string story, bool startAsTrigger, string stateName, string grid)
    {
        var state = Enum.Parse<ColliderState>(stateName);
        var (game, box) = Told(story, startAsTrigger);
        var physics = game.Scene.Physics;

        Assert.Equal(state, box.State);
        var filed = physics.StaticSolids.Contains(box) ? "solids" : physics.StaticTriggers.Contains(box) ? "triggers" : "none";
        Assert.Equal(grid, filed);
        Assert.Equal(state == ColliderState.Moving, physics.Moving.Contains(box));

        // A ray down the z axis meets it, where it now stands, exactly while it is on; the sphere overlap likewise for solids.
        var hit = physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var found, 100f, PhysicsWorld.DefaultMask, includeTriggers: true);
        Assert.Equal(state != ColliderState.Off, hit);
        if (hit) Assert.Equal(box.Transform.Position.Z - 0.5f, found.Distance, 1e-4f);
        var near = new List<Collider>();
        physics.OverlapSphere(box.Transform.Position, 0.1f, near);
        Assert.Equal(state is ColliderState.Static or ColliderState.Moving && !box.IsTrigger, near.Contains(box));
    }
}
