using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>A key card: the player walking into its trigger volume takes the key, and the card is gone.</summary>
public sealed class KeyPickup : Component
{
    /// <summary>Sound of the pick-up, played where the card lay.</summary>
    public AudioClip? keyGrab;

    SceneObject player = null!;
    PlayerInventory playerInventory = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        player = check.Tagged(Tags.player);
        // Only the player's colliders matter here: the guards walking through make no pairs.
        TriggerPartner = player;
        playerInventory = check.On<PlayerInventory>(player);
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject != player) return;
        // A one-shot in the world: it plays on after the card is destroyed.
        if (keyGrab != null) Scene.Audio.PlayClipAtPoint(keyGrab, Transform.Position);
        playerInventory.hasKey = true;
        Scene.Host.Events.Add("keyPickedUp " + Name);
        Scene.Destroy(SceneObject);
    }
}
