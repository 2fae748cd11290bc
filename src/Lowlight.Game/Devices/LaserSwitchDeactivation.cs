using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>
/// A switch panel beside a beam: the player standing in its trigger volume with "Use" held turns the beam off for the
/// rest of the level, the panel's screen takes <see cref="unlockMat"/> and the switch sounds, once per press of "Use".
/// </summary>
public sealed class LaserSwitchDeactivation : Component
{
    const string ScreenName = "prop_switchUnit_screen";

    /// <summary>The beam object this switch turns off.</summary>
    public SceneObject? laser;
    /// <summary>What the screen shows once the beam is off.</summary>
    public Material? unlockMat;

    SceneObject player = null!;
    SceneObject beam = null!;
    MeshRenderer screen = null!;
    AudioSource switchSound = null!;
    // Once per press: holding "Use" in the volume would otherwise restart the switch sound every physics step, so
    // that it is never heard through. Releasing it, wherever the player is, lets the next press work the switch.
    bool pressUsed;

    protected override void OnCheckScene(SceneCheck check)
    {
        player = check.Tagged(Tags.player);
        // Only the player's colliders matter here: the guards walking through make no pairs.
        TriggerPartner = player;
        beam = check.Found(laser, "laser is not set: name the beam object this switch turns off");
        check.Require(unlockMat != null, "unlockMat is not set: name the material its screen shows once used");
        screen = check.On<MeshRenderer>(check.Child(SceneObject, ScreenName));
        switchSound = check.Own<AudioSource>();
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    // The engine calls the first step of an overlap an entry and only the later ones stays; the test runs in both,
    // so that it holds in every physics step in which the collider is inside, the first one included.
    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        // Held, not pressed: holding it before stepping in counts in the first step inside.
        if (other.SceneObject != player || !Input.GetButton(InputNames.Use) || pressUsed) return;
        pressUsed = true;
        LaserDeactivation();
    }

    protected override void OnFrame()
    {
        if (!Input.GetButton(InputNames.Use)) pressUsed = false;
    }

    /// <summary>
    /// Turns the beam off for good (also in its hidden phase), shows the unlocked screen, sounds the switch. Working
    /// the switch again sounds it again; the beam stays off.
    /// </summary>
    public void LaserDeactivation()
    {
        var wasOn = beam.ActiveSelf;
        // The beam's components and its trigger volume go inactive with it: no drawing, blinking or detecting.
        beam.SetActive(false);
        screen.Material = unlockMat;
        switchSound.Play();
        if (wasOn) Scene.Host.Events.Add("beamSwitchedOff " + beam.Name);
    }
}
