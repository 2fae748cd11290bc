using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

public class EnemySightTests
{
    static readonly Vector3 Ahead = Vector3.UnitZ;

    static Vector3 Sentinel(GameFixture game) => game.WithTag<LastPlayerSighting>(Tags.gameController).resetPosition;

    /// <summary>A guard at the origin looking along +z, standing guard without a route, and the player somewhere.</summary>
    static GameFixture GuardAndPlayer(Vector3 playerAt, Action<Scene>? extra = null, float fieldOfView = 110f) =>
        GuardRoom.Level(playerAt, scene =>
        {
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Ahead).GetComponent<EnemySight>()!.fieldOfViewAngle = fieldOfView;
            extra?.Invoke(scene);
        });

    [Theory]
    [InlineData(0f, 5f, true)]
    [InlineData(40f, 6f, true)]
    [InlineData(-50f, 6f, true)]
    [InlineData(60f, 6f, false)]
    [InlineData(180f, 4f, false)]
    [InlineData(0f, 9.5f, true)]
    [InlineData(0f, 12f, false)]
    public void Sees_the_player_only_inside_the_sphere_and_the_cone(float degrees, float distance, bool seen)
    {
        var radians = degrees * MathF.PI / 180f;
        var at = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * distance;
        var game = GuardAndPlayer(at);
        game.Step(6);

        var sight = game.Get<EnemySight>("guard");
        var alarm = game.WithTag<LastPlayerSighting>(Tags.gameController);
        Assert.Equal(seen, sight.playerInSight);
        Assert.Equal(seen, alarm.AlarmIsOn);
        if (seen) Assert.True(MathUtil.Approximately(alarm.position, game.Object("player").Transform.Position));
    }

    [Fact]
    public void A_player_at_exactly_half_the_view_angle_is_not_seen()
    {
        var at = new Vector3(4f, 0f, 3f);
        // The opening is made exactly twice the angle at which the guard finds the player.
        var game = GuardAndPlayer(at, fieldOfView: 2f * MathUtil.Angle(at, Ahead));
        game.Step(6);
        Assert.False(game.Get<EnemySight>("guard").playerInSight);

        game.Get<EnemySight>("guard").fieldOfViewAngle += 0.01f;
        game.Step(6);
        Assert.True(game.Get<EnemySight>("guard").playerInSight);
    }

    public static TheoryData<string> Obstacles => new() { "wall", "crate", "guard", "the player's own shield" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Something_in_between_blocks_sight_and_raises_no_alarm(string obstacle)
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, 6f), scene =>
        {
            switch (obstacle)
            {
                case "wall": GuardRoom.Wall(scene, "wall", new Vector3(0f, 1.5f, 3f), new Vector3(4f, 3f, 0.2f)); break;
                // Just higher than the eyes, which sit one unit above the guard's feet.
                case "crate": GuardRoom.Wall(scene, "crate", new Vector3(0f, 0.6f, 3f), new Vector3(1f, 1.2f, 1f)); break;
                case "guard": GuardRoom.Guard(scene, "other", new Vector3(0f, 0f, 3f), -Ahead); break;
                // A collider on a child of the player is not the player itself.
                case "the player's own shield":
                    var shield = scene.CreateObject("shield", scene.Find("player"));
                    shield.Transform.Position = new Vector3(0f, 1f, 5f);
                    shield.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 0.1f);
                    break;
            }
        });
        game.Step(6);

        Assert.False(game.Get<EnemySight>("guard").playerInSight);
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    /// <summary>
    /// A level's crate is 1 m high, the very height of a guard's eyes: at every facing the crate hides the player
    /// behind it, though the rotation's rounding leaves the guard's up axis a hair longer or shorter than 1 at some.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    [InlineData(9f)]
    [InlineData(16f)]
    [InlineData(20f)]
    [InlineData(24f)]
    public void A_crate_as_high_as_the_eyes_hides_the_player_at_every_facing(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var way = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        var game = GuardRoom.Level(way * 6f, scene =>
        {
            GuardRoom.Guard(scene, "guard", Vector3.Zero, way);
            GuardRoom.Wall(scene, "crate", new Vector3(0f, 0.5f, 0f) + way * 3f, new Vector3(2.4f, 1f, 2.4f));
        });

        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            Assert.False(game.Get<EnemySight>("guard").playerInSight, $"seen over the crate in frame {frame + 1}");
        }
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    /// <summary>
    /// A guard on a balcony 8 m up, looking out over the player below: the ray starts at the sphere's centre and is
    /// only the radius long, so a player whose body is inside the sphere but whose side the ray would meet beyond the
    /// radius goes unseen.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(6.5f, true)]
    [InlineData(7f, false)]
    public void The_sight_ray_is_only_the_sphere_radius_long(float ahead, bool seen)
    {
        var guardAt = new Vector3(0f, 8f, 0f);
        var game = GuardRoom.Level(new Vector3(0f, 0f, ahead), scene =>
        {
            var guard = GuardRoom.Guard(scene, "guard", guardAt, Ahead);
            // Kept in the air where it stands: nothing walks it back down to the floor.
            guard.GetComponent<NavAgent>()!.Enabled = false;
            guard.GetComponent<EnemyAI>()!.Enabled = false;
        });
        game.Step(6);

        var inSphere = new List<Collider>();
        game.Scene.Physics.OverlapSphere(guardAt + Vector3.UnitY, GuardRoom.SightRadius, inSphere);
        Assert.Contains(game.Get<CapsuleCollider>("player"), inSphere);
        Assert.True(MathUtil.Angle(new Vector3(0f, 0f, ahead) - guardAt, Ahead) < 55f);
        Assert.Equal(seen, game.Get<EnemySight>("guard").playerInSight);
        Assert.Equal(seen, game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    [Fact]
    public void A_guard_that_sees_the_player_turns_to_face_it_and_tells_its_animator()
    {
        var game = GuardAndPlayer(new Vector3(3f, 0f, 4f));
        game.Step(6);

        var guard = game.Object("guard").Transform;
        Assert.True(MathUtil.Angle(guard.Forward, new Vector3(3f, 0f, 4f)) < 0.5f);
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.True(game.Get<Animator>("guard").GetBool(hash.playerInSightBool));
    }

    [Fact]
    public void Leaving_the_sphere_ends_sight()
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, 5f));
        game.Step(6);
        Assert.True(game.Get<EnemySight>("guard").playerInSight);

        game.Object("player").Transform.Position = new Vector3(0f, 0f, 15f);
        game.Step(6);
        Assert.False(game.Get<EnemySight>("guard").playerInSight);
    }

    [Fact]
    public void A_dead_player_is_neither_seen_nor_heard_and_the_gun_stays_down()
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, 5f));
        game.Get<PlayerHealth>("player").health = 0f;
        game.Press(InputNames.Shout);
        game.Step(10);

        var sight = game.Get<EnemySight>("guard");
        Assert.False(sight.playerInSight);
        Assert.Equal(Sentinel(game), sight.personalLastSighting);
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.False(game.Get<Animator>("guard").GetBool(hash.playerInSightBool));
    }

    [Fact]
    public void The_gun_goes_down_when_a_seen_player_dies()
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, 5f));
        game.Step(6);
        game.Get<PlayerHealth>("player").health = -10f;
        game.Step(2);

        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.False(game.Get<Animator>("guard").GetBool(hash.playerInSightBool));
    }

    /// <summary>
    /// The guard looks away from a thin wall with the player shouting just behind it: close as the crow flies, and
    /// heard only when the way round the wall is short.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(32f, false)]
    public void A_shout_behind_a_thin_wall_is_heard_only_when_the_way_round_is_short(float wallLength, bool heard)
    {
        var playerAt = new Vector3(0f, 0f, 3f);
        var game = GuardRoom.Level(playerAt, scene =>
        {
            GuardRoom.Guard(scene, "guard", Vector3.Zero, -Ahead);
            // The long wall runs from the floor's edge and leaves a gap far to the side.
            var centerX = wallLength > 20f ? -20f + wallLength / 2f : 0f;
            GuardRoom.Wall(scene, "wall", new Vector3(centerX, 1.5f, 1.5f), new Vector3(wallLength, 3f, 0.2f));
        });
        var sight = game.Get<EnemySight>("guard");
        Assert.Equal(heard, sight.CalculatePathLength(playerAt) <= GuardRoom.SightRadius);

        game.Press(InputNames.Shout);
        game.Step(20);

        Assert.False(sight.playerInSight);
        Assert.Equal(heard, MathUtil.Approximately(sight.personalLastSighting, game.Object("player").Transform.Position));
        // Hearing is this guard's own business: the alarm stays off.
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }

    /// <summary>Behind the guard, so it cannot be seen: only its footsteps or a shout can give it away.</summary>
    [Theory]
    [InlineData("stand", false)]
    [InlineData("walk", true)]
    [InlineData("sneak", false)]
    [InlineData("shout", true)]
    public void Only_footsteps_and_shouts_are_heard(string doing, bool heard)
    {
        var game = GuardAndPlayer(new Vector3(-2f, 0f, -3f));
        switch (doing)
        {
            case "walk": game.Hold(InputNames.Horizontal, 1f); break;
            case "sneak": game.HoldButton(InputNames.Sneak); game.Hold(InputNames.Horizontal, 1f); break;
            case "shout": game.Press(InputNames.Shout); break;
        }
        game.Step(30);

        var sight = game.Get<EnemySight>("guard");
        Assert.False(sight.playerInSight);
        Assert.Equal(heard, sight.personalLastSighting != Sentinel(game));
    }

    [Fact]
    public void Without_its_agent_the_guard_measures_noise_in_a_straight_line()
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, 3f),
            scene => GuardRoom.Wall(scene, "wall", new Vector3(-4f, 1.5f, 1.5f), new Vector3(32f, 3f, 0.2f)));
        game.Get<NavAgent>("guard").Enabled = false;
        Assert.Equal(3f, game.Get<EnemySight>("guard").CalculatePathLength(new Vector3(0f, 0f, 3f)), 4);
    }

    /// <summary>Straight behind the guard with its agent off, so the walking distance is the plain distance.</summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, true)]
    [InlineData(10.1f, false)]
    public void A_shout_is_heard_up_to_exactly_the_radius(float behind, bool heard)
    {
        var game = GuardAndPlayer(new Vector3(0f, 0f, -behind));
        game.Get<NavAgent>("guard").Enabled = false;
        game.Press(InputNames.Shout);
        game.Step(20);

        var sight = game.Get<EnemySight>("guard");
        Assert.Equal(heard, sight.personalLastSighting != Sentinel(game));
    }

    [Fact]
    public void Every_guard_takes_over_every_change_of_the_alarm_position_within_a_frame()
    {
        var game = GuardRoom.Level(new Vector3(15f, 0f, 15f), scene =>
        {
            GuardRoom.Guard(scene, "guard_a", new Vector3(-10f, 0f, 0f), Ahead);
            GuardRoom.Guard(scene, "guard_b", new Vector3(10f, 0f, -10f), Ahead);
        });
        game.Step(2);
        var alarm = game.WithTag<LastPlayerSighting>(Tags.gameController);
        var a = game.Get<EnemySight>("guard_a");
        var b = game.Get<EnemySight>("guard_b");

        // As a camera or a beam reports.
        var report = new Vector3(3f, 0f, 4f);
        alarm.position = report;
        game.Step(1);
        Assert.Equal(report, a.personalLastSighting);
        Assert.Equal(report, b.personalLastSighting);

        // A lead heard in between stands while the alarm position stays where it is.
        var heard = new Vector3(-8f, 0f, 2f);
        a.personalLastSighting = heard;
        game.Step(3);
        Assert.Equal(heard, a.personalLastSighting);

        alarm.position = alarm.resetPosition;
        game.Step(1);
        Assert.Equal(alarm.resetPosition, a.personalLastSighting);
        Assert.Equal(alarm.resetPosition, b.personalLastSighting);
    }
}
