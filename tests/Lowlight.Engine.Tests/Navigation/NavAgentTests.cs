/*
 * Drives a NavAgent through a small simulated game and checks where it ends up. Most tests build a
 * scene through GuardAt, set a destination, advance the game, then read the agent's position,
 * remaining distance and desired velocity. The agent either walks itself or is moved by a
 * VelocityDriver, whose delegate writes the agent's velocity each frame to stand for root motion.
 * Setting the destination yields a path at once, so path values can be read before the first step;
 * movement needs the game to advance.
 */
using System.Numerics;
using Lowlight.Engine.Tests.Physics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Builds a game with one capsule guard, on the floor with the middle wall unless another level
    /// is given. The level is laid first, then the guard. The scene callback has to run inside the
    /// TestGame constructor, because the agent it captures is returned straight afterwards.
    /// </summary>
    static (TestGame Game, NavAgent Agent) GuardAt(Vector3 position, Action<Scene>? level = null)
    {
        NavAgent? agent = null;
        var game = new TestGame(scene =>
        {
            (level ?? NavigationScene.FloorWithWall)(scene);
            var guard = PhysicsScene.Capsule(scene, "guard", position, 0.3f, 1.8f).SceneObject;
            agent = guard.AddComponent<NavAgent>();
            // With its delegate left null the driver writes nothing, so tests that ignore it see
            // the agent walking under its own speed.
            guard.AddComponent<VelocityDriver>();
        });
        return (game, agent!);
    }

    [Fact]
    public void An_agent_walks_itself_around_the_wall_at_its_speed_and_stops_its_stopping_distance_short()
    {
        var (game, agent) = GuardAt(new Vector3(1, 0, -5));
        agent.Speed = 3f;
        agent.StoppingDistance = 0.5f;
        // Without a destination both values must read zero rather than something left undefined.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.Destination = new Vector3(-1, 0, 5);
        Assert.True(agent.HasPath);
        var total = agent.RemainingDistance;
        Assert.Equal(agent.Path.Length, total, 0.01f);
        Assert.Equal(3f, agent.DesiredVelocity.Length(), 0.001f);
        Assert.Equal(0f, agent.DesiredVelocity.Y);

        game.AdvanceSeconds(1);
        // One second at speed 3 takes 3 units off the way still to go, measured along the path and
        // not as the crow flies.
        Assert.Equal(total - 3f, agent.RemainingDistance, 0.05f);
        Assert.Equal(3f, agent.Velocity.Length(), 0.05f);
        // The agent faces where it walks.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.99f);

        // Eleven seconds at speed 3 would cover 33 units, far more than the way round the wall, so
        // the agent has certainly arrived and what is checked is its rest state.
        game.AdvanceSeconds(10);
        Assert.Equal(0.5f, agent.RemainingDistance, 0.01f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The last leg is straight, so the half unit left along the path is also the plain
        // distance to the destination.
        Assert.Equal(0.5f, Vector3.Distance(agent.Transform.Position, new Vector3(-1, 0, 5)), 0.01f);
    }

    [Fact]
    public void A_halted_agent_stands_until_a_destination_is_set_again_even_the_same_one()
    {
        var (game, agent) = GuardAt(new Vector3(-8, 0, -5));
        agent.Destination = new Vector3(8, 0, -5);
        game.AdvanceSeconds(1);
        // Halting keeps the destination and the path: the remaining distance read here must be
        // unchanged a second later, while the desired velocity drops to zero.
        agent.Halt();
        var stood = agent.Transform.Position;
        var remaining = agent.RemainingDistance;
        game.AdvanceSeconds(1);
        Assert.True(agent.IsHalted);
        Assert.Equal(stood, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(remaining, agent.RemainingDistance, 0.001f);

        // The value is the one already held, so a setter that returned early on an equal value
        // would leave the agent halted and fail here.
        agent.Destination = new Vector3(8, 0, -5);
        Assert.False(agent.IsHalted);
        game.AdvanceSeconds(1);
        Assert.True(agent.Transform.Position.X > stood.X + 3f);
    }

    [Fact]
    public void A_velocity_set_from_outside_moves_the_agent_and_the_mesh_edge_stops_it_sideways_only()
    {
        var (game, agent) = GuardAt(new Vector3(0, 0, -3));
        agent.UpdateRotation = false;
        var driver = agent.GetComponent<VelocityDriver>()!;
        // Root motion pushing diagonally into the wall (its inflated face is at z = -0.65).
        driver.Velocity = _ => new Vector3(1, 0, 2);
        // Free movement would reach x = 2, z = 1. The wall takes only the z part, at about -0.65
        // after some 1.2 seconds, while x goes on to its full 2 units.
        game.AdvanceSeconds(2);
        var p = agent.Transform.Position;
        Assert.InRange(p.Z, -0.95f, -0.6f);
        Assert.Equal(2f, p.X, 0.1f);
        // With UpdateRotation off the agent leaves the rotation alone, so it still has the one it
        // was created with although it has moved.
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);

        // Nothing sets the velocity any more: the agent walks itself.
        driver.Velocity = null;
        agent.Destination = new Vector3(-6, 0, -3);
        game.AdvanceSeconds(4);
        Assert.True(agent.RemainingDistance < 0.01f);
    }

    /// <summary>
    /// On its way, a velocity set from outside (root motion) carries the agent only along the way to its next corner,
    /// never sideways off it nor backwards; a guard that has not yet turned into a doorway does not run past it.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2f, -1f, 1f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(-2f, 0f, 0f)]
    [InlineData(-2f, 2f, 0f)]
    public void A_velocity_set_from_outside_counts_only_along_the_path(float x, float z, float expectedX)
    {
        var (game, agent) = GuardAt(new Vector3(-8, 0, -5));
        agent.UpdateRotation = false;
        agent.Destination = new Vector3(8, 0, -5);
        agent.GetComponent<VelocityDriver>()!.Velocity = _ => new Vector3(x, 0, z);
        // Half a second at x = 2 gives the expected 1 unit. The path runs straight along +x, so a
        // z part is dropped, and a negative x gives 0 rather than a step back.
        game.AdvanceSeconds(0.5);

        var moved = agent.Transform.Position - new Vector3(-8, 0, -5);
        Assert.Equal(expectedX, moved.X, 0.02f);
        Assert.Equal(0f, moved.Z, 0.001f);
    }

    [Fact]
    public void Agents_sent_to_one_point_stand_round_it_apart_and_walk_on_to_a_new_one()
    {
        var agents = new List<NavAgent>();
        var game = new TestGame(scene =>
        {
            NavigationScene.FloorWithWall(scene);
            // The eight start in a row from x = -8 to x = 6, 2 units apart. They carry no
            // VelocityDriver, so each walks itself.
            for (var i = 0; i < 8; i++)
            {
                var guard = PhysicsScene.Capsule(scene, $"agent_{i}", new Vector3(-8 + 2 * i, 0, -6), 0.3f, 1.8f).SceneObject;
                agents.Add(guard.AddComponent<NavAgent>());
            }
        });
        var point = new Vector3(0, 0, -3);
        foreach (var agent in agents)
        {
            agent.StoppingDistance = 0.3f;
            agent.Destination = point;
        }
        game.AdvanceSeconds(10);

        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            // Being crowded out must not rewrite the destination the agent was given.
            Assert.Equal(point, a.Destination);
            // Each is there, or stands because the others fill the spot.
            Assert.True(a.RemainingDistance <= 0.31f || a.IsCrowdedOut, $"agent_{i} {a.RemainingDistance} to go");
            Assert.Equal(Vector3.Zero, a.DesiredVelocity);
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = a.Transform.Position - agents[j].Transform.Position;
                // The radius is 0.4, so centres must stay 0.78 apart or more. Two agents both
                // within 0.31 of the point would be at most 0.62 apart, so no more than one can
                // arrive by distance and the others have to report being crowded out.
                Assert.True(new Vector2(d.X, d.Z).Length() >= 2 * NavigationScene.Radius - 0.02f, $"agents {i} and {j} {d.Length()} apart");
            }
        }

        var next = new Vector3(0, 0, 6);
        // Only this agent is sent on, to a point behind the wall. The crowded state must clear as
        // the destination is set, before any step runs.
        agents[3].Destination = next;
        Assert.False(agents[3].IsCrowdedOut);
        game.AdvanceSeconds(8);
        Assert.True(agents[3].RemainingDistance <= 0.31f, $"{agents[3].RemainingDistance} to go from {agents[3].Transform.Position}, path {agents[3].HasPath}, crowded {agents[3].IsCrowdedOut}");
    }

    [Fact]
    public void A_wide_swinging_guard_drops_passed_corners_and_takes_later_ones_in_view_so_it_never_circles()
    {
        var (game, agent) = GuardAt(new Vector3(4, 0, -5));
        agent.UpdateRotation = false;
        agent.StoppingDistance = 0.3f;
        var heading = Vector3.UnitX;
        var travelled = 0f;
        // Chase speed with a slow turn: the guard overshoots every corner.
        agent.GetComponent<VelocityDriver>()!.Velocity = a =>
        {
            var desired = a.DesiredVelocity;
            if (desired == Vector3.Zero) return Vector3.Zero;
            // Each frame turns the heading 8% of the way to the wanted direction and restores its
            // length. At a right angle, (1, 0, 0) towards (0, 0, 1) becomes (0.92, 0, 0.08), a
            // turn of about 5 degrees.
            heading = Vector3.Normalize(Vector3.Lerp(heading, Vector3.Normalize(desired), 0.08f));
            return heading * 5f;
        };
        agent.Destination = new Vector3(-4, 0, 5);
        var pathLength = agent.Path.Length;
        var lastCorner = agent.NextCornerIndex;
        var previous = agent.Transform.Position;
        // The loop ends once the agent wants to move no more; the cap of 600 frames keeps a guard
        // that circles for ever from hanging the test.
        for (var frame = 0; frame < 600 && agent.DesiredVelocity != Vector3.Zero; frame++)
        {
            game.Step();
            travelled += Vector3.Distance(previous, agent.Transform.Position);
            previous = agent.Transform.Position;
        }
        Assert.True(agent.RemainingDistance <= 0.3f + 0.2f, $"remaining {agent.RemainingDistance}");
        // The sum of the steps shows circling that the end position alone would hide: swinging
        // wide may add up to half the path's length, laps round a corner would add more.
        Assert.True(travelled < pathLength * 1.5f, $"travelled {travelled} on a path of {pathLength}");
        Assert.True(agent.NextCornerIndex >= lastCorner);
    }

    [Fact]
    public void A_later_corner_in_straight_view_replaces_the_earlier_ones()
    {
        var (game, agent) = GuardAt(new Vector3(4, 0, -5));
        // Almost no speed of its own, so the position set by hand below decides what the agent
        // sees after the step.
        agent.Speed = 0.01f;
        agent.Destination = new Vector3(-4, 0, 5);
        Assert.True(agent.Path.CornerCount >= 3);
        // Corner 0 is the start itself, so the first one to walk to is 1.
        Assert.Equal(1, agent.NextCornerIndex);

        // Carried round the wall's end (as root motion might), the guard sees the end straight away.
        agent.Transform.Position = new Vector3(6, 0, 2);
        game.Step();
        Assert.Equal(agent.Path.CornerCount - 1, agent.NextCornerIndex);
        var toEnd = Vector3.Normalize(new Vector3(-4, 0, 5) - agent.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(agent.DesiredVelocity), toEnd) > 0.999f);
    }

    [Fact]
    public void A_switched_off_agent_neither_moves_nor_wants_to()
    {
        var (game, agent) = GuardAt(new Vector3(-8, 0, -5));
        agent.Destination = new Vector3(8, 0, -5);
        // Switched off after the destination is set, so there is a path it could follow and must
        // not.
        agent.Enabled = false;
        game.AdvanceSeconds(1);
        Assert.Equal(new Vector3(-8, 0, -5), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Theory]
    [InlineData(1.4f)]
    [InlineData(2f)]
    public void A_guard_driven_by_swinging_root_motion_passes_a_doorway(float doorwayWidth)
    {
        // The outer ends of the walls lie past the floor's edge at 10 units, which leaves the
        // doorway as the only way across. At a width of 1.4 the agent's centre has 1.4 - 2 * 0.4 =
        // 0.6 units to pass through.
        var (game, agent) = GuardAt(new Vector3(6, 0, -6), scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            var half = doorwayWidth / 2f;
            PhysicsScene.Box(scene, "wall_left", new Vector3(-5 - half, 1, 0), new Vector3(10, 2, 0.3f));
            PhysicsScene.Box(scene, "wall_right", new Vector3(5 + half, 1, 0), new Vector3(10, 2, 0.3f));
            // The panel fills the opening; its KinematicBody keeps it out of the mesh, without
            // which no path would lead through.
            PhysicsScene.Box(scene, "door_panel", new Vector3(0, 1, 0), new Vector3(doorwayWidth, 2, 0.1f)).SceneObject.AddComponent<KinematicBody>();
        });
        agent.UpdateRotation = false;
        agent.StoppingDistance = 0.3f;
        var heading = Vector3.UnitX;
        agent.GetComponent<VelocityDriver>()!.Velocity = a =>
        {
            var desired = a.DesiredVelocity;
            if (desired == Vector3.Zero) return Vector3.Zero;
            heading = Vector3.Normalize(Vector3.Lerp(heading, Vector3.Normalize(desired), 0.1f));
            return heading * 5f;
        };
        agent.Destination = new Vector3(-6, 0, 6);
        game.AdvanceSeconds(8);
        Assert.True(agent.RemainingDistance <= 0.5f, $"stuck at {agent.Transform.Position}, {agent.RemainingDistance} to go");
        // The start is at z = -6, so this proves the guard crossed the wall and did not merely end
        // a partial path on the near side.
        Assert.True(agent.Transform.Position.Z > 5f);
    }
}
