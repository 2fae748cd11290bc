using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>
/// A door that opens while a character is in its trigger volume and closes when nobody is. Counts the player and
/// guards' bodies (capsule colliders on objects tagged "Enemy"), drives the door animator's "Open" bool, and plays the
/// swish at each movement and the access-denied sound when the player without the key walks into a locked door.
/// </summary>
public sealed class DoorAnimation : Component
{
    /// <summary>Locked: the player is let in only with the key card; guards always are.</summary>
    public bool requireKey;
    public AudioClip? doorSwishClip;
    public AudioClip? accessDeniedClip;

    Animator anim = null!;
    HashIDs hash = null!;
    SceneObject player = null!;
    PlayerInventory playerInventory = null!;
    AudioSource audio = null!;
    /// <summary>Characters counted inside the volume; never below 0.</summary>
    int count;
    // Entries of the player that were counted: only those are taken off on leaving. Taking off a refused player too
    // would let the count reach 0 while a guard still stands in the doorway, and the door would shut on the guard.
    int playerCounted;
    // The "Open" value last written, so the trace hears of each opening and closing once.
    bool open;

    /// <summary>Characters counted inside the door's volume now.</summary>
    public int Count => count;

    protected override void OnCheckScene(SceneCheck check)
    {
        hash = check.Tagged<HashIDs>(Tags.gameController);
        player = check.Tagged(Tags.player);
        playerInventory = check.On<PlayerInventory>(player);
        anim = check.Own<Animator>();
        audio = check.Own<AudioSource>();
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject == player)
        {
            if (requireKey && !playerInventory.hasKey)
            {
                // Replaces whatever the source plays, a swish included; every fresh entry is refused anew.
                audio.Clip = accessDeniedClip;
                audio.Play();
                Scene.Host.Events.Add("accessDenied " + Name);
                return;
            }
            count++;
            playerCounted++;
        }
        else if (IsGuardBody(other))
        {
            count++;
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.SceneObject == player)
        {
            if (playerCounted == 0) return;
            playerCounted--;
            count = Math.Max(0, count - 1);
        }
        else if (IsGuardBody(other))
        {
            count = Math.Max(0, count - 1);
        }
    }

    protected override void OnFrame()
    {
        var shouldOpen = count > 0;
        anim.SetBool(hash.openBool, shouldOpen);
        if (shouldOpen != open)
        {
            open = shouldOpen;
            Scene.Host.Events.Add((open ? "doorOpened " : "doorClosed ") + Name);
        }

        // Once at the start of each movement; a swish never cuts off an access-denied sound still playing.
        if (anim.IsInTransition(0) && !audio.IsPlaying)
        {
            audio.Clip = doorSwishClip;
            audio.Play();
        }
    }

    /// <summary>A guard's body, not its perception sphere or any other collider; the tag is compared exactly.</summary>
    static bool IsGuardBody(Collider other) =>
        other is CapsuleCollider && string.Equals(other.SceneObject.Tag, Tags.enemy, StringComparison.Ordinal);
}
