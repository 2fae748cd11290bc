using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Tests.Physics;
using static Lowlight.Engine.Tests.Physics.BenchLevelJson;

namespace Lowlight.Engine.Tests.Navigation;

/// <summary>
/// Paths at the game's cell keep the agent's radius, less 2 cm, from the true boxes: through gaps just wider than
/// the agent that the cells' rounding would close, round corners at every alignment to the cells, and to a
/// destination beside a box.
/// </summary>
public class ClearanceTests
{
    const float Radius = NavigationScene.Radius;
    const float Least = Radius - 0.02f;

    /// <summary>A 20 x 20 floor at the origin with the given boxes (2 m high, standing on it).</summary>
    static TestGame Room(params Box[] boxes) => new(scene =>
    {
        PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
        for (var i = 0; i < boxes.Length; i++) PhysicsScene.Box(scene, $"box{i}", boxes[i].Center, boxes[i].Size, boxes[i].Yaw);
    });

    static Box Wall(float x0, float x1, float z, bool alongZ) => alongZ
        ? new Box(new Vector3(z, 1f, (x0 + x1) * 0.5f), new Vector3(0.5f, 2f, x1 - x0), 0f)
        : new Box(new Vector3((x0 + x1) * 0.5f, 1f, z), new Vector3(x1 - x0, 2f, 0.5f), 0f);

    [Theory]
    // (where the gap's middle lies, how much wider than the agent it is, a wall along x or along z). At the quarter
    // unit cell the centres lie at odd eighths: a gap a hair wider than the agent, centred between two of them, holds
    // no centre the radius from both sides.
    [InlineData(0f, 0.01f, false)]
    [InlineData(0f, 0.04f, true)]
    [InlineData(0.06f, 0.02f, false)]
    [InlineData(0.125f, 0.005f, false)]
    [InlineData(0.19f, 0.08f, true)]
    [InlineData(-3.31f, 0.12f, false)]
    public void A_gap_just_wider_than_the_agent_lets_the_path_through_clear_of_both_sides(float middle, float spare, bool alongZ)
    {
        var width = 2f * Radius + spare;
        var walls = new[] { Wall(-10f, middle - width * 0.5f, 0f, alongZ), Wall(middle + width * 0.5f, 10f, 0f, alongZ) };
        var game = Room(walls);
        Vector3 At(float across, float along) => alongZ ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along);
        var from = At(middle - 2f, -5f);
        var to = At(middle + 3f, 5f);
        var path = new NavPath();

        Assert.True(game.Scene.Navigation.CalculatePath(from, to, path));

        Assert.False(path.IsPartial);
        Assert.Equal(to, path.Corners[^1]);
        Assert.InRange(TrueClearance.Least(path.Corners, walls, 0f), Least, float.PositiveInfinity);
    }

    [Fact]
    public void A_gap_narrower_than_the_agent_stays_closed()
    {
        var width = 2f * Radius - 0.02f;
        var game = Room(Wall(-10f, -width * 0.5f, 0f, false), Wall(width * 0.5f, 10f, 0f, false));
        var path = new NavPath();
        Assert.True(game.Scene.Navigation.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), path));
        Assert.True(path.IsPartial);
    }

    [Theory]
    // (the box's shift against the cells, its turn in degrees): the path from below left to above right rounds
    // its lower right corner, then its upper right one.
    [InlineData(0f, 0f)]
    [InlineData(0.06f, 0f)]
    [InlineData(0.13f, 0f)]
    [InlineData(0.21f, 0f)]
    [InlineData(0.03f, 17f)]
    [InlineData(0.11f, 30f)]
    [InlineData(0.17f, 45f)]
    [InlineData(0.08f, 62f)]
    public void A_path_round_the_corners_of_a_box_keeps_the_radius_at_every_alignment_to_the_cells(float shift, float yaw)
    {
        var box = new Box(new Vector3(shift, 1f, shift * 0.7f), new Vector3(4f, 2f, 3f), yaw);
        var game = Room(box);
        var path = new NavPath();
        foreach (var (from, to) in new[] { (new Vector3(-4, 0, -6), new Vector3(-3, 0, 6)), (new Vector3(-6, 0, -1), new Vector3(5, 0, 2)) })
        {
            Assert.True(game.Scene.Navigation.CalculatePath(from, to, path));
            Assert.False(path.IsPartial);
            Assert.InRange(TrueClearance.Least(path.Corners, [box], 0f), Least, float.PositiveInfinity);
        }
    }

    [Theory]
    // A box's face at x = 0.78 leaves the cell from 0.25 to 0.5 walkable (its centre just over the radius away),
    // though its far side is only 0.28 from the face; and a tilted face.
    [InlineData(0.49f, 0.1f, 0f)]
    [InlineData(0.45f, 2.3f, 0f)]
    [InlineData(0.3f, -1f, 20f)]
    [InlineData(0.45f, -0.6f, 8f)]
    public void A_destination_beside_a_box_is_taken_straight_out_to_the_radius(float x, float z, float yaw)
    {
        var box = new Box(new Vector3(1.78f, 1f, 0f), new Vector3(2f, 2f, 8f), yaw);
        var game = Room(box);
        var path = new NavPath();
        var to = new Vector3(x, 0, z);
        var asked = TrueClearance.Least([to, to], [box], 0f);
        Assert.InRange(asked, 0.01f, Least);

        Assert.True(game.Scene.Navigation.CalculatePath(new Vector3(-5, 0, z), to, path));

        Assert.InRange(TrueClearance.Least(path.Corners, [box], 0f), Least, float.PositiveInfinity);
        // About as far as the nearest point the radius away; a little more where that point's cell is blocked.
        Assert.InRange(Vector3.Distance(path.Corners[^1], to), 0f, Radius - asked + 0.05f);
        Assert.True(game.Scene.Navigation.TryGetNearestWalkable(to, out var nearest));
        Assert.Equal(path.Corners[^1], nearest);
    }

    [Theory]
    // (the box's shift against the cells, its turn): a guard walking round two of its corners, frame by frame.
    [InlineData(0f, 0f)]
    [InlineData(0.13f, 0f)]
    [InlineData(0.07f, 30f)]
    [InlineData(0.19f, 52f)]
    public void A_guard_walking_round_a_box_keeps_the_radius_while_it_skips_ahead_to_later_corners(float shift, float yaw)
    {
        var box = new Box(new Vector3(shift, 1f, shift * 0.7f), new Vector3(4f, 2f, 3f), yaw);
        NavAgent? agent = null;
        var game = new TestGame(scene =>
        {
            PhysicsScene.Floor(scene, Vector3.Zero, 20, 20);
            PhysicsScene.Box(scene, "box", box.Center, box.Size, box.Yaw);
            var guard = PhysicsScene.Capsule(scene, "guard", new Vector3(-4, 0, -6), 0.3f, 1.8f).SceneObject;
            agent = guard.AddComponent<NavAgent>();
        });
        agent!.Speed = 4f;
        agent.Destination = new Vector3(-3, 0, 6);
        var least = float.PositiveInfinity;
        for (var frame = 0; frame < 300; frame++)
        {
            game.Step();
            var at = agent.Transform.Position;
            least = MathF.Min(least, TrueClearance.Least([at, at], [box], 0f));
        }
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(-3, 0, 6)), 0f, 0.1f);
        Assert.InRange(least, Least, float.PositiveInfinity);
    }

    public static IEnumerable<object[]> GapLevels() => BenchLevels.Names(BenchLevels.Generated, "level300g", "level300s13", "level300s14", "level1200");

    [Theory]
    [MemberData(nameof(GapLevels))]
    public void At_the_game_s_cell_every_path_a_fine_cell_finds_is_found_and_keeps_the_radius(string name)
    {
        var level = BenchLevels.Load(name);
        var fine = level.Build(0.1f).Scene.Navigation;
        var game = level.Build().Scene.Navigation;
        var path = new NavPath();
        foreach (var q in level.Paths)
        {
            Assert.True(fine.CalculatePath(q.Start, q.End, path, level.AgentRadius));
            var foundFine = !path.IsPartial;
            Assert.True(game.CalculatePath(q.Start, q.End, path, level.AgentRadius));
            if (foundFine) Assert.False(path.IsPartial, $"{q.Start} to {q.End} is found at 0.1 m only");
            Assert.InRange(TrueClearance.Least(path.Corners, level.Boxes, level.FloorMin.Y), level.AgentRadius - 0.02f, float.PositiveInfinity);
        }
    }
}
