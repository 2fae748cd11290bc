/*
 * Checks where the follow camera chooses to stand and how it glides there. Room builds a level
 * with the player, the camera at its standard offset and optional box blockers; a test then moves
 * the player or steps until the camera has settled. Expected places are points on the line from
 * Standard to Above, at quarters of the way, and the camera takes the first one with a clear view
 * of the player. The blockers are sized so that the sight lines of the lower candidates hit them
 * and the wanted one passes.
 */
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Player;

public class CameraTests
{
    /// <summary>
    /// One frame lasts exactly one fixed step, so a count of frames is also a count of camera
    /// moves.
    /// </summary>
    const double StepFrame = FrameClock.FixedStepSeconds;
    static readonly Vector3 Standard = new(0f, 10f, -10f);
    /// <summary>Straight above the player at the offset's length minus 7.</summary>
    static readonly Vector3 Above = new(0f, MathF.Sqrt(200f) - 7f, 0f);

    static GameFixture Room(params (Vector3 Centre, Vector3 Size)[] blockers) => new(new TestLevel
    {
        Camera = true,
        CameraPosition = Standard,
        Extra = s =>
        {
            for (var i = 0; i < blockers.Length; i++)
            {
                var box = s.CreateObject($"blocker_{i}");
                box.Transform.Position = blockers[i].Centre;
                box.AddComponent<BoxCollider>().Size = blockers[i].Size;
            }
        },
    }.Build);

    static Transform Camera(GameFixture game) => game.Object("main_camera").Transform;
    static Transform Player(GameFixture game) => game.Scene.FindWithTag(Tags.player)!.Transform;

    /// <summary>Where the camera glides after many steps: the position it has chosen.</summary>
    static Vector3 Settled(GameFixture game)
    {
        // At the default smooth, 0.96 of the distance is left after each step, so after 600 steps
        // practically nothing remains and the result is the chosen position itself.
        game.Step(600, StepFrame);
        return Camera(game).Position;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(2f)] // the default: 0.04 of the way per 0.02 s step
    [InlineData(5f)]
    [InlineData(0.5f)]
    public void With_a_clear_view_the_camera_keeps_its_world_offset_gliding_smooth_times_the_step_of_the_way(float smooth)
    {
        var game = Room();
        game.Get<CameraMovement>("main_camera").smooth = smooth;
        // For smooth 2 this is 2 x 0.02 = 0.04. The way to the target is (3, 0, 2), so the first
        // step moves the camera by (0.12, 0, 0.08).
        var share = smooth * (float)StepFrame;
        Player(game).Position = new Vector3(3f, 0f, 2f);
        var before = Camera(game).Position;
        var turnedFrom = Camera(game).Rotation;

        game.Step(1, StepFrame);
        var target = new Vector3(3f, 10f, -8f);
        AssertNear(before + (target - before) * share, Camera(game).Position, 1e-4f);
        // It turns by the same share towards looking at the player from where it now stands.
        var look = MathUtil.LookRotation(Player(game).Position - Camera(game).Position);
        var turned = MathUtil.Nlerp(turnedFrom, look, share);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Camera(game).Rotation)) > 0.99999f, $"{Camera(game).Rotation} is not {turned}");

        // The slowest row covers only 0.01 of the way per step and needs far more steps than
        // Settled takes.
        game.Step(3000, StepFrame);
        AssertNear(target, Camera(game).Position);
        var forward = Camera(game).Forward;
        AssertNear(Vector3.Normalize(Player(game).Position - Camera(game).Position), forward);
    }

    [Fact]
    public void A_blocker_within_7_units_of_the_player_does_not_count()
    {
        // The box sits on the straight line from the standard position to the player, about 2.1
        // units from the player, so only its nearness can excuse it.
        var game = Room((new Vector3(0f, 1.5f, -1.5f), Vector3.One));
        AssertNear(Standard, Settled(game));
    }

    [Theory]
    [InlineData(7.5f, 0.25f)]  // hides the player from the standard position only
    [InlineData(9f, 0.5f)]     // hides it from a quarter of the way up too
    public void A_wall_more_than_7_units_from_the_player_raises_the_camera_to_the_first_clear_candidate(float wallTop, float fraction)
    {
        // At the wall, z = -6.5, the standard line is 6.5 high and the next candidate's about
        // 8.05. A top of 7.5 stops only the first; a top of 9 stops both, and the halfway
        // candidate at z = -5 already stands on the player's side.
        var game = Room((new Vector3(0f, wallTop / 2f, -6.5f), new Vector3(6f, wallTop, 0.4f)));
        AssertNear(Vector3.Lerp(Standard, Above, fraction), Settled(game));
    }

    [Theory]
    [InlineData(-5.5f, 5f, 0.75f)]   // a slab over the line from the first three candidates
    [InlineData(-4.4f, 7.2f, 1f)]    // over every slanted line: only the overhead ray is left, and it meets the player
    public void A_slab_over_the_lines_of_sight_raises_the_camera_further(float slabCentreZ, float slabDepth, float fraction)
    {
        // At the slab's height of 6.2 the four slanted lines cross at z of about -6.2, -5.0, -3.6
        // and -2.0. The first slab spans -8 to -3 and misses the last; the second reaches -0.8 and
        // stops all four.
        var game = Room((new Vector3(0f, 6.2f, slabCentreZ), new Vector3(6f, 0.4f, slabDepth)));
        AssertNear(Vector3.Lerp(Standard, Above, fraction), Settled(game));
    }

    [Fact]
    public void With_every_candidate_blocked_the_camera_holds_its_last_chosen_position()
    {
        // A roof between every candidate and the player.
        var game = Room((new Vector3(0f, 5f, 0f), new Vector3(60f, 0.4f, 60f)));
        AssertNear(Standard, Settled(game), 1e-4f);

        // The roof reaches 30 units to each side, so it still covers the player here. A camera
        // that followed without a clear view would end up 4 units to the side.
        Player(game).Position = new Vector3(4f, 0f, 0f);
        AssertNear(Standard, Settled(game), 1e-4f);
    }

    [Fact]
    public void The_player_turning_on_the_spot_moves_and_turns_nothing()
    {
        var game = Room();
        // The glide must be over first, or its remainder would look like movement caused by the
        // turn.
        Settled(game);
        var (position, rotation) = (Camera(game).Position, Camera(game).Rotation);

        Player(game).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        game.Step(30, StepFrame);

        AssertNear(position, Camera(game).Position, 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, Camera(game).Rotation)) > 0.99999f);
    }

    [Fact]
    public void Switched_off_the_camera_stops_where_it_is_even_mid_glide()
    {
        var game = Room();
        Player(game).Position = new Vector3(5f, 0f, 5f);
        // Ten steps cover about a third of the way, so the camera is still moving when it is
        // switched off.
        game.Step(10, StepFrame);
        game.Get<CameraMovement>("main_camera").Enabled = false;
        var position = Camera(game).Position;

        game.Step(100, StepFrame);

        Assert.Equal(position, Camera(game).Position);
    }
}
