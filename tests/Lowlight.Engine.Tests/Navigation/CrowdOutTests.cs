using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// Crowding out looks round each standing agent once, and pushing apart reads a row's own place once and judges its
/// pairs eight at a time (or one at a time), moving kept places and writing each pushed transform once a step; the plain forms (every mover swept round after round, every place read
/// afresh) must stand the very same agents and leave every agent in the very same place, to the bit, frame after frame.
/// </summary>
public class CrowdOutTests
{
    public enum Crowd { ToOnePoint, ToTwoPointsThroughEachOther, MixedRadii, SomeHalted, LongFrames, SomeSwitchedOff, TwoOnSomeObjects }

    public enum Form { Plain, OneAtATime, Lanes }

    static List<string> Run(Crowd crowd, int count, Form form)
    {
        var agents = new List<NavAgent>();
        var random = new Random(11 + (int)crowd);
        var game = new TestGame(scene =>
        {
            NavigationScene.FloorWithWall(scene);
            for (var i = 0; i < count; i++)
            {
                var start = new Vector3(-9 + 18 * random.NextSingle(), 0, -9 + 8 * random.NextSingle());
                var radius = crowd == Crowd.MixedRadii ? 0.2f + 0.5f * random.NextSingle() : 0.3f;
                var agent = PhysicsScene.Capsule(scene, $"agent_{i}", start, radius, 1.8f).SceneObject.AddComponent<NavAgent>();
                agent.Radius = radius;
                agents.Add(agent);
                // A second agent on the same object: a push to either moves both.
                if (crowd == Crowd.TwoOnSomeObjects && i % 4 == 0)
                {
                    var twin = agent.SceneObject.AddComponent<NavAgent>();
                    twin.Radius = radius;
                    agents.Add(twin);
                }
            }
        });
        game.Scene.Navigation.Crowd.PlainForms = form == Form.Plain;
        game.Scene.Navigation.Crowd.OneAtATime = form == Form.OneAtATime;
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].StoppingDistance = 0.3f;
            agents[i].Speed = 2f + i % 3;
            agents[i].Destination = crowd == Crowd.ToTwoPointsThroughEachOther ? new Vector3(i % 2 == 0 ? -7 : 7, 0, -4) : new Vector3(0, 0, -4);
        }

        var seen = new List<string>();
        var seconds = crowd == Crowd.LongFrames ? 0.3 : TestGame.FrameSeconds;
        for (var frame = 0; frame < 240; frame++)
        {
            if (crowd == Crowd.SomeHalted && frame == 60)
                for (var i = 0; i < agents.Count; i += 4) agents[i].Halt();
            if (crowd == Crowd.SomeSwitchedOff && frame % 50 == 20)
                for (var i = frame % 3; i < agents.Count; i += 5) agents[i].Enabled = !agents[i].Enabled;
            game.Step(1, seconds);
            foreach (var a in agents)
            {
                var p = a.Transform.Position;
                seen.Add($"{frame} {a.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Z)} {a.IsCrowdedOut}");
            }
        }
        return seen;
    }

    [Theory]
    [InlineData(Crowd.ToOnePoint, 40)]
    [InlineData(Crowd.ToTwoPointsThroughEachOther, 30)]
    [InlineData(Crowd.MixedRadii, 36)]
    [InlineData(Crowd.SomeHalted, 30)]
    [InlineData(Crowd.LongFrames, 24)]
    [InlineData(Crowd.SomeSwitchedOff, 30)]
    [InlineData(Crowd.TwoOnSomeObjects, 30)]
    public void The_quick_forms_stand_and_push_the_same_agents_as_the_plain_ones(Crowd crowd, int agents)
    {
        var plain = Run(crowd, agents, Form.Plain);
        // A ring must have formed, crowding some out, or the comparison says little.
        Assert.Contains(plain, line => line.EndsWith("True"));
        Assert.Equal(plain, Run(crowd, agents, Form.OneAtATime));
        Assert.Equal(plain, Run(crowd, agents, Form.Lanes));
    }

    [Fact]
    public void The_world_knows_while_two_agents_stand_on_one_object()
    {
        NavAgent first = null!, second = null!, twin = null!;
        var game = new TestGame(scene =>
        {
            NavigationScene.FloorWithWall(scene);
            first = PhysicsScene.Capsule(scene, "first", new Vector3(-2, 0, -2), 0.3f, 1.8f).SceneObject.AddComponent<NavAgent>();
            second = PhysicsScene.Capsule(scene, "second", new Vector3(2, 0, -2), 0.3f, 1.8f).SceneObject.AddComponent<NavAgent>();
        });
        var crowd = game.Scene.Navigation.Crowd;
        Assert.False(crowd.AgentsShareObjects);

        twin = second.SceneObject.AddComponent<NavAgent>();
        Assert.True(crowd.AgentsShareObjects);
        // Switching off an agent on an object of its own leaves the pair that share one.
        first.Enabled = false;
        Assert.True(crowd.AgentsShareObjects);
        twin.Enabled = false;
        Assert.False(crowd.AgentsShareObjects);
        twin.Enabled = true;
        Assert.True(crowd.AgentsShareObjects);
        second.Enabled = false;
        Assert.False(crowd.AgentsShareObjects);
    }
}
