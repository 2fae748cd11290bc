/*
 * Drives a door through its trigger volume and checks who opens it, who is refused and what is
 * heard. Door builds a level with one door, the player outside by default, and the tests teleport
 * bodies with MoveTo, then advance the game so that physics sees the entry or exit. Results are
 * read from the door's occupant count, the animator's open flag, the audio log and the event list.
 * The game is kept in a field so that Dispose can check its log for errors, and a derived class
 * repeats the tests with component faults caught.
 */
using System.Numerics;
using Lowlight.Game.Tests.Enemies;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;

namespace Lowlight.Game.Tests.Devices;

/// <summary>
/// A door at the origin in a wall along x; its volume reaches 1.6 m to either side. The player and stand-ins for
/// guards' bodies are moved in and out between frames.
/// </summary>
public class DoorTests : IDisposable
{
    /// <summary>
    /// One metre from the door's plane, so inside the 1.6 m reach of the volume; PlayerOut is well
    /// beyond it.
    /// </summary>
    static readonly Vector3 PlayerIn = new(0f, 0f, -1f);
    static readonly Vector3 PlayerOut = new(0f, 0f, -6f);
    /// <summary>
    /// On the far side from PlayerIn, about 2 m away, so both bodies fit in the volume without
    /// touching.
    /// </summary>
    static readonly Vector3 GuardIn = new(0.4f, 0f, 1f);
    static readonly Vector3 GuardOut = new(6f, 0f, 6f);

    /// <summary>
    /// Set by Door and read again in Dispose; it stays null if a test never builds a level.
    /// </summary>
    GameFixture? game;

    /// <summary>The game's own policy: a component fault is logged and play goes on. The derived class turns it on.</summary>
    protected virtual bool CatchComponentErrors => false;

    /// <summary>
    /// Sets up the lock and the player's key while the scene is being built, before a test advances
    /// it. The extra callback runs last, so it can look up the door and the player.
    /// </summary>
    GameFixture Door(bool requireKey = false, bool hasKey = false, Vector3? playerAt = null, Action<Scene>? extra = null)
    {
        game = DeviceRoom.Level(playerAt ?? PlayerOut, scene =>
        {
            DeviceRoom.Place(scene, "door", "door_1", Vector3.Zero).GetComponent<DoorAnimation>()!.requireKey = requireKey;
            scene.Find("player")!.GetComponent<PlayerInventory>()!.hasKey = hasKey;
            extra?.Invoke(scene);
        }, CatchComponentErrors);
        return game;
    }

    /// <summary>
    /// Starts outside the volume, so that moving it to GuardIn is a real entry.
    /// </summary>
    static void GuardBody(Scene scene) => DeviceRoom.Body(scene, "guard_body", Tags.enemy, "capsule", GuardOut);

    /// <summary>
    /// Reads the flag given to the animator, not the position of the door's leaf, so it can change
    /// before the door has visibly moved.
    /// </summary>
    static bool IsOpen(GameFixture game) =>
        game.Get<Animator>("door_1").GetBool(game.WithTag<HashIDs>(Tags.gameController).openBool);

    static int Count(GameFixture game) => game.Get<DoorAnimation>("door_1").Count;

    /// <summary>
    /// xUnit creates an instance for each test case and disposes it afterwards, so this check
    /// closes the inherited cases too.
    /// </summary>
    public void Dispose()
    {
        // Under the game's own policy a fault would only be logged: that must not pass for a working door.
        if (game != null) Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count has to go 2, 1, 0 whichever body leaves first, with the open flag falling only at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("player")]
    [InlineData("guard_body")]
    public void With_the_player_and_a_guard_inside_the_door_stays_open_until_both_have_left(string leavesFirst)
    {
        var game = Door(extra: GuardBody);
        game.MoveTo("player", PlayerIn);
        game.MoveTo("guard_body", GuardIn);
        game.Steps(3);
        Assert.Equal(2, Count(game));
        Assert.True(IsOpen(game));

        game.MoveTo(leavesFirst, leavesFirst == "player" ? PlayerOut : GuardOut);
        game.Steps(3);
        Assert.Equal(1, Count(game));
        Assert.True(IsOpen(game));

        // Now the other body leaves, the one that was not named by leavesFirst.
        game.MoveTo(leavesFirst == "player" ? "guard_body" : "player", leavesFirst == "player" ? GuardOut : PlayerOut);
        game.Steps(3);
        Assert.Equal(0, Count(game));
        Assert.False(IsOpen(game));
        // The second arrival must not announce another opening, nor the first departure a closing.
        Assert.Equal(new[] { "doorOpened door_1", "doorClosed door_1" }, game.Events.Where(e => e.StartsWith("door", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A visitor with the guard tag counts only with its solid capsule; the same tag on a box or a
    /// trigger sphere does not.
    /// </summary>
    [Theory]
    [InlineData(Tags.enemy, "capsule", true)]
    [InlineData(Tags.enemy, "box", false)]
    [InlineData(Tags.enemy, "sphere trigger", false)]
    // Tags compare exactly: a different letter case is not a guard.
    [InlineData("enemy", "capsule", false)]
    [InlineData("Untagged", "capsule", false)]
    public void Only_the_player_and_guards_bodies_count(string tag, string collider, bool counts)
    {
        var game = Door(extra: scene => DeviceRoom.Body(scene, "visitor", tag, collider, GuardOut));
        game.MoveTo("visitor", GuardIn);
        game.Steps(3);
        Assert.Equal(counts ? 1 : 0, Count(game));
        Assert.Equal(counts, IsOpen(game));

        // A visitor that was never counted must not pull the count below zero when it leaves.
        game.MoveTo("visitor", GuardOut);
        game.Steps(3);
        Assert.Equal(0, Count(game));
    }

    [Fact]
    public void A_guards_perception_sphere_over_the_door_does_not_open_it()
    {
        // The guard stands 7 m away, looking away: its 10 m sphere covers the door, its body does not.
        var game = Door(extra: scene => GuardRoom.Guard(scene, "guard", new Vector3(0f, 0f, 7f), Vector3.UnitZ));
        game.AdvanceSeconds(2);
        Assert.Equal(0, Count(game));
        Assert.False(IsOpen(game));
        // Catches a door that opened and shut again within the two seconds, which the final state
        // alone would not show.
        Assert.Equal(0, game.Audio.CountOf("door_swish"));
    }

    /// <summary>
    /// Of the four combinations only a locked door without the key refuses.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void A_locked_door_needs_the_key_an_unlocked_one_ignores_it(bool requireKey, bool hasKey, bool opens)
    {
        var game = Door(requireKey, hasKey);
        game.MoveTo("player", PlayerIn);
        game.Steps(3);
        Assert.Equal(opens, IsOpen(game));
        // The refusal sound is the exact opposite of opening: one when refused, none when let in.
        Assert.Equal(opens ? 0 : 1, game.Audio.CountOf("access_denied"));
    }

    [Fact]
    public void Every_fresh_entry_without_the_key_is_refused_anew()
    {
        var game = Door(requireKey: true);
        for (var i = 0; i < 3; i++)
        {
            game.MoveTo("player", PlayerIn);
            // The long stay shows that a refusal belongs to the entry and not to each step inside:
            // three visits must give exactly three sounds.
            game.Steps(30);
            Assert.False(IsOpen(game));
            game.MoveTo("player", PlayerOut);
            game.Steps(3);
        }
        Assert.Equal(3, game.Audio.CountOf("access_denied"));
        Assert.Equal(3, game.Events.Count(e => e == "accessDenied door_1"));
        // Three refused visits leave no trace in the count, neither from entering nor from
        // leaving.
        Assert.Equal(0, Count(game));
        Assert.Equal(0, game.Audio.CountOf("door_swish"));
    }

    [Fact]
    public void A_locked_door_a_guard_holds_open_is_open_for_the_player_who_is_not_counted()
    {
        var game = Door(requireKey: true, extra: GuardBody);
        game.MoveTo("guard_body", GuardIn);
        game.Steps(3);
        game.MoveTo("player", PlayerIn);
        game.Steps(3);
        Assert.True(IsOpen(game));
        // The one counted is the guard. The player was still refused, as the event shows, although
        // the door stands open.
        Assert.Equal(1, Count(game));
        Assert.Contains("accessDenied door_1", game.Events);
    }

    [Fact]
    public void A_refused_player_leaving_does_not_shut_the_door_on_a_guard_in_the_doorway()
    {
        var game = Door(requireKey: true, extra: GuardBody);
        game.MoveTo("guard_body", GuardIn);
        game.MoveTo("player", PlayerIn);
        game.Steps(3);
        // The exit must not subtract an entry that was never added: the count would drop from 1 to
        // 0 and the door would shut on the guard.
        game.MoveTo("player", PlayerOut);
        game.Steps(3);
        Assert.Equal(1, Count(game));
        Assert.True(IsOpen(game));

        game.MoveTo("guard_body", GuardOut);
        game.Steps(3);
        Assert.Equal(0, Count(game));
        Assert.False(IsOpen(game));
    }

    [Fact]
    public void The_key_taken_after_a_refusal_opens_the_door_at_the_next_entry_not_while_standing_in_it()
    {
        var game = Door(requireKey: true);
        game.MoveTo("player", PlayerIn);
        game.Steps(3);
        // The key arrives while the player is already inside; the door decides on entry, so
        // nothing may change in the steps that follow.
        game.Get<PlayerInventory>("player").hasKey = true;
        game.Steps(30);
        Assert.False(IsOpen(game));

        // Leaving first makes the next move a fresh entry, which is judged with the key in hand.
        // The single refusal counted below is the one from the first visit.
        game.MoveTo("player", PlayerOut);
        game.Steps(3);
        game.MoveTo("player", PlayerIn);
        game.Steps(3);
        Assert.True(IsOpen(game));
        Assert.Equal(1, game.Audio.CountOf("access_denied"));
    }

    [Fact]
    public void The_swish_sounds_once_at_each_opening_and_closing()
    {
        var game = Door();
        game.MoveTo("player", PlayerIn);
        // Long enough for the door's movement to finish, so a swish repeated during or after it
        // would be counted.
        game.AdvanceSeconds(1.5);
        Assert.Equal(1, game.Audio.CountOf("door_swish"));
        game.MoveTo("player", PlayerOut);
        game.AdvanceSeconds(1.5);
        Assert.Equal(2, game.Audio.CountOf("door_swish"));
    }

    [Fact]
    public void The_swish_waits_for_an_access_denied_sound_and_follows_it_while_the_door_still_moves()
    {
        // The guard and the refused player arrive in the same step: 0.5 s of refusal, then 0.6 s of movement.
        var game = Door(requireKey: true, extra: GuardBody);
        game.MoveTo("guard_body", GuardIn);
        game.MoveTo("player", PlayerIn);
        // A physics step is about 0.02 s, so 20 steps are 0.4 s: still within the 0.5 s refusal,
        // and the swish has to wait.
        game.Steps(20);
        Assert.Equal(1, game.Audio.CountOf("access_denied"));
        Assert.Equal(0, game.Audio.CountOf("door_swish"));
        // Now at about 0.7 s: the refusal has ended at 0.5 s and the movement runs until about 1.1
        // s, so the swish must have started in between.
        game.Steps(15);
        Assert.Equal(1, game.Audio.CountOf("door_swish"));
    }

    [Fact]
    public void An_access_denied_sound_replaces_a_swish_that_is_playing()
    {
        var game = Door(requireKey: true, extra: GuardBody);
        game.MoveTo("guard_body", GuardIn);
        // About 0.1 s, enough for the swish to start but not to end; the two checks below confirm
        // that it is still playing.
        game.Steps(5);
        var source = game.Get<AudioSource>("door_1");
        Assert.Equal("door_swish", source.Clip?.Name);
        Assert.True(source.IsPlaying);

        game.MoveTo("player", PlayerIn);
        // One step is enough: the same source must already have changed its clip, without waiting
        // for the swish to end.
        game.Steps();
        Assert.Equal("access_denied", source.Clip?.Name);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_closed_door_blocks_the_player_and_an_open_one_lets_them_through()
    {
        var game = Door(requireKey: true, playerAt: new Vector3(0f, 0f, -3f));
        // The input stays held to the end of the test, so the player walks on by itself after
        // being moved back.
        game.Hold(InputNames.Vertical, 1f);
        game.AdvanceSeconds(3);
        // The upper bound lies short of the door's plane at z = 0: the player was stopped by the
        // door and did not pass through it.
        Assert.InRange(game.Object("player").Transform.Position.Z, -3f, -0.3f);

        // Back out of the volume and in again with the key; a fresh entry is what lets the player in.
        game.Get<PlayerInventory>("player").hasKey = true;
        game.MoveTo("player", new Vector3(0f, 0f, -3f));
        game.AdvanceSeconds(3);
        // Beyond 1.6 m the player has left the volume on the far side, so it went all the way
        // through.
        Assert.True(game.Object("player").Transform.Position.Z > 1.6f, $"{game.Object("player").Transform.Position}");
    }
}

/// <summary>The same door rules under the game's own error policy, which logs a component fault and plays on.</summary>
public sealed class DoorTestsWithGameErrorPolicy : DoorTests
{
    /// <summary>
    /// xUnit runs the inherited tests for this class as well. With faults caught they no longer
    /// stop a test by themselves, so the log check in Dispose is what makes them fail.
    /// </summary>
    protected override bool CatchComponentErrors => true;
}
