using System.Numerics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// Guards through a doorway in a long wall along x at z = 0, from start to target 7 m on either side of it. A guard
/// that comes along the wall must turn into the opening; the time it takes is held against its run between the same
/// two points with no wall.
/// </summary>
public class DoorwayTests
{
    static readonly Vector3 FarCorner = new(18f, 0f, -18f);

    public static TheoryData<float, float, bool> Approaches()
    {
        var data = new TheoryData<float, float, bool>();
        foreach (var width in new[] { 1.2f, 1.6f, 2f })
            // Degrees off straight through the opening, to either side, up to nearly along the wall. The room is
            // the same seen from the other side, so these are every direction.
            foreach (var degrees in new[] { 0f, 30f, -30f, 60f, -60f, 80f, -80f })
                foreach (var chase in new[] { false, true })
                    data.Add(width, degrees, chase);
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_guard_passes_a_doorway_within_twice_its_straight_run(float width, float degrees, bool chase)
    {
        var r = degrees * MathF.PI / 180f;
        var target = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 7f;
        var start = -target;

        var straight = new Run(0f, start, target, chase);
        var straightSeconds = straight.SecondsToArrive(limit: 30.0);
        Assert.NotNull(straightSeconds);

        var through = new Run(width, start, target, chase);
        var seconds = through.SecondsToArrive(limit: 2.0 * straightSeconds!.Value);
        Assert.True(seconds != null, $"not through within {2.0 * straightSeconds:F2} s; stands at {through.Guard.Position}");

        if (!chase) return;
        // Arrived, the guard waits and gives up, and with that the alarm ends.
        through.Game.AdvanceSeconds(through.Game.Get<EnemyAI>("guard").chaseWaitTime + 1.0);
        Assert.Contains("searchFailed guard", through.Game.Events);
        Assert.False(through.Game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    /// <summary>A guard on patrol to the target, or chasing an alarm raised there.</summary>
    sealed class Run
    {
        readonly Vector3 target;

        public Run(float doorway, Vector3 start, Vector3 target, bool chase)
        {
            this.target = target;
            Game = GuardRoom.Level(FarCorner, scene =>
            {
                if (doorway > 0f) GuardRoom.WallWithDoorway(scene, doorway);
                GuardRoom.Guard(scene, "guard", start, target - start, GuardRoom.Waypoint(scene, "post", chase ? start : target));
            });
            Guard = Game.Object("guard").Transform;
            Game.Step();
            if (chase) Game.WithTag<LastPlayerSighting>(Tags.gameController).position = target;
        }

        public GameFixture Game { get; }
        public Transform Guard { get; }

        /// <summary>Seconds until the guard stands within a metre of the target; null when not within the limit.</summary>
        public double? SecondsToArrive(double limit)
        {
            for (var frame = 1; frame <= limit * 60.0; frame++)
            {
                Game.Step();
                var off = Guard.Position - target;
                off.Y = 0f;
                if (off.Length() < 1f) return frame / 60.0;
            }
            return null;
        }
    }
}
