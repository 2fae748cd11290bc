/*
 * Drives guards frame by frame through patrol, chase, shooting and going down, and checks what
 * each phase leaves in their agent, sight, mode and the event list. A test builds a room with
 * GuardRoom.Level, usually steps it so that the guard settles, then changes one thing by hand (the
 * alarm, a guard's own lead, the player's place or health) and steps again. The alarm is shared by
 * the guards of a scene, while personalLastSighting belongs to one guard, and several tests rest
 * on that difference. The second class holds the edge cases: no route, a second shot, and a
 * trigger sphere that stays on.
 */
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

public class EnemyAITests
{
    /// <summary>The player stands far off in a corner, out of every guard's sphere.</summary>
    static readonly Vector3 FarCorner = new(18f, 0f, 18f);

    /// <summary>
    /// Writing this component's position raises the alarm for the guards of the scene; AlarmIsOn
    /// turns false once one of them gives up its search.
    /// </summary>
    static LastPlayerSighting Alarm(GameFixture game) => game.WithTag<LastPlayerSighting>(Tags.gameController);

    [Fact]
    public void A_guard_walks_its_waypoints_in_order_and_waits_at_each()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
        {
            var route = new[]
            {
                GuardRoom.Waypoint(scene, "wp0", new Vector3(0f, 0f, 4f)),
                GuardRoom.Waypoint(scene, "wp1", new Vector3(4f, 0f, 4f)),
                GuardRoom.Waypoint(scene, "wp2", new Vector3(4f, 0f, 0f)),
            };
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, route);
        });
        var agent = game.Get<NavAgent>("guard");
        var guard = game.Object("guard").Transform;

        var visits = new List<string>();
        var standing = new Dictionary<string, int>();
        // The cap is 40 seconds at 60 frames a second, so a guard that gets stuck fails at the
        // list comparison below instead of looping without end.
        for (var frame = 0; frame < 60 * 40 && visits.Count < 4; frame++)
        {
            game.Step();
            // The destination is matched back to the waypoint at the same place; First throws if
            // the agent heads for anything else.
            var target = new[] { "wp0", "wp1", "wp2" }.First(n => MathUtil.Approximately(game.Object(n).Transform.Position, agent.Destination));
            // Only a change of target is recorded, so a waypoint held for many frames counts once.
            // The fourth entry ends the loop and shows that the route wraps round to wp0.
            if (visits.Count == 0 || visits[^1] != target) visits.Add(target);
            // This also counts the last metre of the approach, so the number can exceed the 60
            // frames of the wait; the check below asks for a lower bound only.
            if (Vector3.Distance(guard.Position, agent.Destination) < 1f) standing[target] = standing.GetValueOrDefault(target) + 1;
        }

        Assert.Equal(new[] { "wp0", "wp1", "wp2", "wp0" }, visits);
        Assert.Equal(2f, game.Get<NavAgent>("guard").Speed);
        // Each wait of one second, at 60 frames a second, before the next waypoint is chosen.
        Assert.All(new[] { "wp0", "wp1", "wp2" }, n => Assert.True(standing.GetValueOrDefault(n) >= 55, $"{n}: {standing.GetValueOrDefault(n)} frames"));
    }

    [Fact]
    public void A_single_waypoint_keeps_the_guard_there()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "post", new Vector3(3f, 0f, 3f))));
        // The post is about 4.2 m away, a little over two seconds at patrol speed, so the
        // remaining time holds several waits after which the next waypoint is the same one again.
        game.AdvanceSeconds(8);

        Assert.Equal(new Vector3(3f, 0f, 3f), game.Get<NavAgent>("guard").Destination);
        Assert.True(Vector3.Distance(game.Object("guard").Transform.Position, new Vector3(3f, 0f, 3f)) < 1f);
    }

    /// <summary>
    /// The guard stands on its first waypoint, so each wait starts at once; frames of a quarter second add up exactly,
    /// and a wait of one second ends in the fourth frame, the one whose time reaches it.
    /// </summary>
    [Theory]
    [InlineData("chase")]
    [InlineData("patrol")]
    public void A_wait_ends_in_the_frame_that_reaches_its_time(string waiting)
    {
        var game = GuardRoom.Level(FarCorner, scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ,
                GuardRoom.Waypoint(scene, "here", Vector3.Zero), GuardRoom.Waypoint(scene, "there", new Vector3(6f, 0f, 0f))));
        var ai = game.Get<EnemyAI>("guard");
        ai.chaseWaitTime = 1f;
        ai.patrolWaitTime = 1f;
        // A lead within two units: the guard stays where it stands and waits there.
        if (waiting == "chase") game.Get<EnemySight>("guard").personalLastSighting = new Vector3(0.2f, 0f, 0f);
        // The two waits end in different signs: a chase writes the searchFailed event, a patrol
        // moves the destination on to the second waypoint.
        bool Over() => waiting == "chase"
            ? game.Events.Contains("searchFailed guard")
            : game.Get<NavAgent>("guard").Destination == new Vector3(6f, 0f, 0f);

        game.Step(3, seconds: 0.25);
        Assert.False(Over());
        game.Step(1, seconds: 0.25);
        Assert.True(Over());
    }

    [Fact]
    public void A_lead_within_two_units_leaves_the_destination_alone_but_sets_chase_speed()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "far", new Vector3(0f, 0f, 12f))));
        // The patrol must have set its destination before the lead arrives, or there would be
        // nothing for the lead to leave alone.
        game.Step(3);
        var agent = game.Get<NavAgent>("guard");
        var guard = game.Object("guard").Transform;

        // Measured from where the guard stands now, since it has begun to walk; 1.5 is inside the
        // limit of two units.
        game.Get<EnemySight>("guard").personalLastSighting = guard.Position + new Vector3(1.5f, 0f, 0f);
        game.Step();

        Assert.Equal(new Vector3(0f, 0f, 12f), agent.Destination);
        // The chase speed is 5 against 2 on patrol, so the guard has taken up the lead although
        // its destination did not change.
        Assert.Equal(5f, agent.Speed);
    }

    /// <summary>
    /// Seen from close by, the player vanishes: the lead is within two units, so the destination stays the waypoint
    /// ahead, and the guard that halted to shoot must head on (soon far enough from the lead to turn back to it),
    /// wait and give up, rather than stand frozen in its chase with the alarm on for good.
    /// </summary>
    [Fact]
    public void A_guard_that_halted_for_a_close_sighting_heads_on_for_its_destination_and_gives_up()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "far", new Vector3(0f, 0f, 8f))));
        // The guard will shoot, and a dead player would send it back to patrol; this much health
        // keeps the sighting alive.
        game.Get<PlayerHealth>("player").health = 100000f;
        game.Step(3);
        var guard = game.Object("guard").Transform;
        var player = game.Object("player").Transform;
        // Straight ahead puts the player in view, and 1.5 m keeps the lead within two units once
        // the player is gone.
        player.Position = guard.Position + guard.Forward * 1.5f;
        game.Step(8);
        Assert.True(game.Get<NavAgent>("guard").IsHalted);

        player.Position = FarCorner;
        game.Step(3);
        Assert.Equal("chase", game.Get<EnemyAI>("guard").Mode);
        Assert.Equal(new Vector3(0f, 0f, 8f), game.Get<NavAgent>("guard").Destination);
        var halted = guard.Position;
        // The distance covered is what proves the halt was lifted; mode and destination would look
        // the same for a guard that stands frozen.
        game.AdvanceSeconds(1);
        Assert.True(Vector3.Distance(guard.Position, halted) > 1f, $"the guard stands at {guard.Position}");

        // Time for the guard to turn back to the lead, reach it and sit out its five-second wait.
        game.AdvanceSeconds(9);
        Assert.Contains("searchFailed guard", game.Events);
        Assert.False(Alarm(game).AlarmIsOn);
    }

    [Fact]
    public void A_guard_that_sees_the_player_halts_and_runs_to_where_it_last_saw_it()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, 6f), scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "wp", new Vector3(-6f, 0f, -6f))));
        game.Get<PlayerHealth>("player").health = 10000f;
        game.Step(8);
        Assert.True(game.Get<NavAgent>("guard").IsHalted);

        // Read before the player is moved, so it holds the place of the last sighting. That place
        // is about 6 m off, beyond two units, so here the lead does become the destination.
        var seenAt = Alarm(game).position;
        game.Object("player").Transform.Position = FarCorner;
        game.Step(8);
        Assert.Equal(seenAt, game.Get<NavAgent>("guard").Destination);
        Assert.Equal("chase", game.Get<EnemyAI>("guard").Mode);
    }

    [Fact]
    public void The_first_guard_to_finish_its_wait_ends_the_alarm_for_all()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
        {
            GuardRoom.Guard(scene, "near", new Vector3(-2f, 0f, 0f), Vector3.UnitX, GuardRoom.Waypoint(scene, "wp_near", new Vector3(-2f, 0f, -4f)));
            var far = GuardRoom.Guard(scene, "far", new Vector3(-18f, 0f, -18f), Vector3.UnitX, GuardRoom.Waypoint(scene, "wp_far", new Vector3(-18f, 0f, -14f)));
            // Slow, so that it is still on its way when the other one gives up.
            far.GetComponent<EnemyAI>()!.chaseSpeed = 1f;
        });
        game.Step(2);
        var alarm = Alarm(game);
        alarm.position = new Vector3(2f, 0f, 0f);

        // "near" reaches the report long before "far" and gives up after its five-second wait.
        var frames = 0;
        while (alarm.AlarmIsOn && frames++ < 60 * 12) game.Step();

        Assert.False(alarm.AlarmIsOn);
        Assert.Contains("searchFailed near", game.Events);
        // "far" started about 26.9 m from the report. Being still more than 5 m short of it, yet
        // over 2 m from its start, shows that it was on its way when the alarm ended.
        Assert.True(Vector3.Distance(game.Object("far").Transform.Position, new Vector3(2f, 0f, 0f)) > 5f);
        Assert.True(Vector3.Distance(game.Object("far").Transform.Position, new Vector3(-18f, 0f, -18f)) > 2f, "far ran towards the report");
        // "far" never reached the report; these frames let it notice that the alarm is over and
        // take its own waypoint as destination again.
        game.Step(2);
        Assert.Equal("patrol", game.Get<EnemyAI>("near").Mode);
        Assert.Equal("patrol", game.Get<EnemyAI>("far").Mode);
        Assert.Equal(new Vector3(-18f, 0f, -14f), game.Get<NavAgent>("far").Destination);
    }

    [Fact]
    public void A_heard_lead_ends_one_guard_at_a_time()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
        {
            GuardRoom.Guard(scene, "a", new Vector3(-4f, 0f, 0f), Vector3.UnitX, GuardRoom.Waypoint(scene, "wp_a", new Vector3(-4f, 0f, -4f)));
            GuardRoom.Guard(scene, "b", new Vector3(4f, 0f, 0f), Vector3.UnitX, GuardRoom.Waypoint(scene, "wp_b", new Vector3(4f, 0f, -4f)));
        });
        game.Step(2);
        // Set on each guard's own sight, so no alarm is raised and neither guard knows the other's
        // lead.
        game.Get<EnemySight>("a").personalLastSighting = new Vector3(-4f, 0f, 4f);
        // About 17.2 m from "b": at speed 5 that is over 3.4 s of running, and with five seconds
        // of waiting it cannot be done within the 7 s below. The lead of "a" is 4 m away, so "a"
        // can.
        var heardByB = new Vector3(14f, 0f, -14f);
        game.Get<EnemySight>("b").personalLastSighting = heardByB;

        game.AdvanceSeconds(7);

        Assert.Contains("searchFailed a", game.Events);
        // resetPosition is the value that stands for having no lead.
        Assert.Equal(Alarm(game).resetPosition, game.Get<EnemySight>("a").personalLastSighting);
        // Writing the sentinel over the sentinel told "b" nothing.
        Assert.Equal(heardByB, game.Get<EnemySight>("b").personalLastSighting);
    }

    [Fact]
    public void A_guard_shot_during_a_chase_goes_down_for_good_and_never_ends_the_alarm()
    {
        var game = GuardRoom.Level(FarCorner, scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "wp", new Vector3(0f, 0f, -4f))));
        game.Step(2);
        var alarm = Alarm(game);
        var report = new Vector3(0f, 0f, 6f);
        alarm.position = report;
        // Half a second at speed 5 covers 2.5 m at most, so the guard is still running towards the
        // report, 6 m off, when it is shot.
        game.Step(30);
        Assert.Equal("chase", game.Get<EnemyAI>("guard").Mode);

        game.Get<EnemyAI>("guard").HasBeenShot();
        // Longer than the rest of the run and the five-second wait together, so a guard still at
        // work would have ended the alarm by now.
        game.AdvanceSeconds(10);

        Assert.Equal(report, alarm.position);
        Assert.Equal("down", game.Get<EnemyAI>("guard").Mode);
        Assert.False(game.Get<NavAgent>("guard").Enabled);
        Assert.False(game.Get<EnemySight>("guard").Enabled);
        Assert.False(game.Get<SphereCollider>("guard").Enabled);
        Assert.False(game.Get<CapsuleCollider>("guard").Enabled);
        var hash = game.WithTag<HashIDs>(Tags.gameController);
        Assert.True(game.Get<Animator>("guard").GetBool(hash.deadBool));
        // One event for the whole time, although the guard stays down for many frames.
        Assert.Single(game.Events, e => e == "guardDown guard");
    }

    [Fact]
    public void Once_the_player_is_dead_every_guard_patrols()
    {
        var game = GuardRoom.Level(new Vector3(0f, 0f, 6f), scene =>
            GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ, GuardRoom.Waypoint(scene, "wp", new Vector3(-6f, 0f, -6f))));
        game.Step(8);
        Assert.Equal("shoot", game.Get<EnemyAI>("guard").Mode);

        // The player stays in view 6 m ahead, so it is the health alone, and not a lost sighting,
        // that sends the guard back to patrol.
        game.Get<PlayerHealth>("player").health = 0f;
        game.Step(3);
        Assert.Equal("patrol", game.Get<EnemyAI>("guard").Mode);
        Assert.Equal(new Vector3(-6f, 0f, -6f), game.Get<NavAgent>("guard").Destination);
    }
}

public class EnemyAIEdgeTests
{
    [Fact]
    public void A_guard_without_a_route_stands_guard_where_it_is()
    {
        // No waypoint is passed, so the route is empty: the guard must stay in patrol mode and
        // hold its place instead of reaching for a first waypoint.
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f), scene => GuardRoom.Guard(scene, "guard", new Vector3(2f, 0f, 3f), Vector3.UnitX));
        game.AdvanceSeconds(3);
        Assert.Equal("patrol", game.Get<EnemyAI>("guard").Mode);
        Assert.True(Vector3.Distance(game.Object("guard").Transform.Position, new Vector3(2f, 0f, 3f)) < 0.1f);
    }

    [Fact]
    public void Going_down_leaves_one_spark_effect_of_its_own_at_the_guard()
    {
        var game = GuardRoom.Level(new Vector3(18f, 0f, 18f), scene => GuardRoom.Guard(scene, "guard", new Vector3(2f, 0f, 3f), Vector3.UnitX));
        var ai = game.Get<EnemyAI>("guard");
        Assert.NotNull(ai.sparks);
        ai.HasBeenShot();
        game.Step(5);
        // The guard is already down; a second hit must not add another effect, which the Single
        // below would catch.
        ai.HasBeenShot();
        game.Step(5);

        var effect = Assert.Single(game.Scene.Objects, o => o.Name == "sparks");
        // Without a parent the effect is an object of its own in the scene, placed once with the
        // guard's position and rotation.
        Assert.Null(effect.Parent);
        var guard = game.Object("guard").Transform;
        Assert.Equal(guard.Position, effect.Transform.Position);
        // The dot product of two unit quaternions is 1 for equal rotations, so this compares them
        // with a small tolerance for rounding.
        Assert.True(Quaternion.Dot(guard.Rotation, effect.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_downed_guard_sees_nothing_even_when_its_sphere_stayed_on()
    {
        // The player starts behind the guard, so nothing has been seen and no alarm is on when the
        // guard goes down.
        var game = GuardRoom.Level(new Vector3(0f, 0f, -6f), scene =>
        {
            var guard = GuardRoom.Guard(scene, "guard", Vector3.Zero, Vector3.UnitZ);
            // A second sphere: going down turns off the first collider and the capsule, so this one stays on.
            var sphere = guard.GetComponent<SphereCollider>()!;
            var copy = guard.AddComponent<SphereCollider>();
            copy.IsTrigger = true;
            copy.Radius = sphere.Radius;
            copy.Center = sphere.Center;
        });
        game.Get<EnemyAI>("guard").HasBeenShot();
        game.Step(3);
        Assert.False(game.Get<SphereCollider>("guard").Enabled);

        // Straight ahead and inside the copied sphere, where a guard on its feet would see the
        // player.
        game.Object("player").Transform.Position = new Vector3(0f, 0f, 5f);
        game.Step(10);
        Assert.False(game.Get<EnemySight>("guard").playerInSight);
        Assert.False(game.WithTag<LastPlayerSighting>(Tags.gameController).AlarmIsOn);
    }
}
