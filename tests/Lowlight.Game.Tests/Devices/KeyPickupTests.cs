/*
 * Checks what happens when something touches a key card: the player gains the key and the card
 * disappears with a sound, while a guard's body leaves it alone. Room builds a level with one card
 * and the player far off; a test then moves the player onto the card, advances the game and reads
 * the inventory, scene, audio and events. A last test watches the card's idle turning.
 */
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;

namespace Lowlight.Game.Tests.Devices;

public class KeyPickupTests
{
    static readonly Vector3 KeyAt = new(0f, 0f, 3f);

    /// <summary>
    /// The first card is placed before the extra callback runs, so a test can add a guard's body or
    /// a second card to a finished room.
    /// </summary>
    static GameFixture Room(Action<Scene>? extra = null) =>
        DeviceRoom.Level(DeviceRoom.Away, scene =>
        {
            DeviceRoom.Place(scene, "key_card", "key_card_1", KeyAt);
            extra?.Invoke(scene);
        });

    [Fact]
    public void Walking_into_the_card_takes_the_key_sounds_where_it_lay_and_removes_it()
    {
        var game = Room();
        // Slightly off the card's centre, so the sound's position below can be told apart from the
        // player's.
        game.MoveTo("player", KeyAt + new Vector3(0.2f, 0f, 0f));
        game.Steps();

        Assert.True(game.Get<PlayerInventory>("player").hasKey);
        // Inactive objects are searched too: the card must be gone, not just switched off.
        Assert.Null(game.Scene.Find("key_card_1", includeInactive: true));
        var grab = Assert.Single(game.Audio.Started, v => v.Clip.Name == "key_grab");
        Assert.Equal(KeyAt, grab.Position);
        Assert.Equal(new[] { "keyPickedUp key_card_1" }, game.Events);
    }

    [Fact]
    public void A_guard_walking_over_the_card_leaves_it()
    {
        // The body lies on the card from the start, so no move is needed.
        var game = Room(scene => DeviceRoom.Body(scene, "guard_body", Tags.enemy, "capsule", KeyAt));
        game.Steps(10);
        Assert.False(game.Get<PlayerInventory>("player").hasKey);
        Assert.NotNull(game.Scene.Find("key_card_1"));
    }

    [Fact]
    public void A_second_card_is_picked_up_and_removed_too()
    {
        var game = Room(scene => DeviceRoom.Place(scene, "key_card", "key_card_2", new Vector3(5f, 0f, 3f)));
        game.MoveTo("player", KeyAt);
        game.Steps(3);
        // The player already holds the key here; the second card must still be taken and sound its
        // own grab.
        game.MoveTo("player", new Vector3(5f, 0f, 3f));
        game.Steps(3);

        Assert.True(game.Get<PlayerInventory>("player").hasKey);
        Assert.Null(game.Scene.Find("key_card_2", includeInactive: true));
        Assert.Equal(2, game.Audio.CountOf("key_grab"));
    }

    [Fact]
    public void The_card_turns_in_place_while_it_lies_there_and_stands_still_while_paused()
    {
        var game = Room();
        var card = game.Object("key_card_1/card").Transform;
        // Thirty frames turn the child object by about 45 degrees, that is 1.5 degrees a frame.
        game.Step(30);
        Assert.InRange(MathUtil.Angle(card.Forward, Vector3.UnitZ), 44f, 46f);
        game.TimeScale = 0f;
        var before = card.Rotation;
        game.Step(30);
        // Exact equality holds because a time scale of zero must add no rotation at all.
        Assert.Equal(before, card.Rotation);
    }
}
