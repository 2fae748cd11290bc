/*
 * Checks that guards whose paths meet keep their bodies apart without getting stuck. One test
 * starts guards in a ring, raises the alarm by hand at its centre and looks at their spacing,
 * chase state and speed, then waits for the alarm to end. The other sends two guards through a
 * doorway from opposite sides. The player stands in a far corner, and the guards are named
 * guard_0, guard_1 and so on, which the distance helper relies on.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Navigation;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>Guards sent to one spot gather round it, each body beside the others, not inside them.</summary>
public class CrowdTests
{
    static readonly Vector3 FarCorner = new(18f, 0f, 18f);
    /// <summary>Two guards' agent radii, less a little for the push that is still settling.</summary>
    const float Apart = 2f * 0.4f - 0.05f;

    /// <summary>
    /// Compares every pair once and ignores height, so only distance on the floor counts. With
    /// fewer than two guards it returns infinity, which would pass any minimum-distance check.
    /// </summary>
    static float ClosestPair(GameFixture game, int guards)
    {
        var closest = float.PositiveInfinity;
        for (var i = 0; i < guards; i++)
            for (var j = i + 1; j < guards; j++)
            {
                var d = game.Object($"guard_{i}").Transform.Position - game.Object($"guard_{j}").Transform.Position;
                d.Y = 0f;
                closest = MathF.Min(closest, d.Length());
            }
        return closest;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(12)]
    public void Guards_sent_to_one_report_stand_apart_round_it_and_the_alarm_still_ends(int guards)
    {
        var report = new Vector3(-2f, 0f, -3f);
        var game = GuardRoom.Level(FarCorner, scene =>
        {
            for (var i = 0; i < guards; i++)
            {
                // Spreads the guards evenly round the report at 5, 6 or 7 m in turn. Of six
                // guards, guard_4 stands at 240 degrees and 6 m. Each faces the report and has its
                // own starting point as its only waypoint.
                var angle = i * 2f * MathF.PI / guards;
                var at = report + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (5f + i % 3);
                GuardRoom.Guard(scene, $"guard_{i}", at, report - at, GuardRoom.Waypoint(scene, $"post_{i}", at));
            }
        });
        game.Step();
        var alarm = game.WithTag<LastPlayerSighting>(Tags.gameController);
        // Setting the position is what raises the alarm; no guard has to see the player.
        alarm.position = report;
        game.AdvanceSeconds(4);
        var hash = game.WithTag<HashIDs>(Tags.gameController);

        Assert.True(ClosestPair(game, guards) >= Apart, $"two guards {ClosestPair(game, guards):F3} apart");
        for (var i = 0; i < guards; i++)
        {
            // Each still chases the report, on its own path, gathered round it.
            Assert.Equal("chase", game.Get<EnemyAI>($"guard_{i}").Mode);
            // The destination is still exactly the report, so the spacing comes from the bodies
            // keeping apart and not from separate goals.
            Assert.Equal(report, game.Get<NavAgent>($"guard_{i}").Destination);
            Assert.True(Vector3.Distance(game.Object($"guard_{i}").Transform.Position, report) < 2.5f, $"guard_{i} stands off");
            // Standing, not running on the spot against the others.
            Assert.True(game.Get<Animator>($"guard_{i}").GetFloat(hash.speedFloat) < 0.1f, $"guard_{i} presses on");
        }

        // The one that stands on the report waits there and ends the alarm for all.
        game.AdvanceSeconds(game.Get<EnemyAI>("guard_0").chaseWaitTime + 1.0);
        Assert.Contains(game.Events, e => e.StartsWith("searchFailed", StringComparison.Ordinal));
        Assert.False(alarm.AlarmIsOn);
        // The spacing must also hold once the search has ended and the guards are free to go.
        Assert.True(ClosestPair(game, guards) >= Apart);
    }

    [Fact]
    public void Two_guards_that_meet_head_on_in_a_doorway_both_get_through()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
        {
            GuardRoom.WallWithDoorway(scene, 1.2f);
            // The routes are mirrored: each guard's goal is the other's start, so they have to
            // meet halfway.
            GuardRoom.Guard(scene, "guard_0", new Vector3(0f, 0f, -6f), Vector3.UnitZ, GuardRoom.Waypoint(scene, "north", new Vector3(0f, 0f, 6f)));
            GuardRoom.Guard(scene, "guard_1", new Vector3(0f, 0f, 6f), -Vector3.UnitZ, GuardRoom.Waypoint(scene, "south", new Vector3(0f, 0f, -6f)));
        });
        game.AdvanceSeconds(12);
        // Starting at -6 and ending beyond 4 means the guard got past both the doorway and the
        // other guard, without having to reach its waypoint exactly.
        Assert.True(game.Object("guard_0").Transform.Position.Z > 4f, $"guard_0 at {game.Object("guard_0").Transform.Position}");
        Assert.True(game.Object("guard_1").Transform.Position.Z < -4f, $"guard_1 at {game.Object("guard_1").Transform.Position}");
    }
}
