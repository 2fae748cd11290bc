using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Devices;

/// <summary>
/// A switch panel beside a beam: the player standing in its trigger volume with "Use" held turns the beam off for the
/// rest of the level, the panel's screen takes <see cref="unlockMat"/> and the switch sounds.
/// </summary>
public sealed class LaserSwitchDeactivation : Component
{
    const string ScreenName = "prop_switchUnit_screen";

    /// <summary>The beam object this switch turns off.</summary>
    public SceneObject? laser;
    /// <summary>What the screen shows once the beam is off.</summary>
    public Material? unlockMat;

    SceneObject player = null!;
    MeshRenderer screen = null!;
    AudioSource switchSound = null!;
    // Holding "Use" in the volume would otherwise restart the switch sound every physics step, so that it is never
    // heard through; one use does everything there is to do.
    bool used;

    protected override void OnCheckScene(SceneCheck check)
    {
        check.Tagged(Tags.player);
        check.Require(laser != null, "laser is not set: name the beam object this switch turns off");
        check.Require(unlockMat != null, "unlockMat is not set: name the material its screen shows once used");
        if (check.Child(SceneObject, ScreenName) is { } child) check.On<MeshRenderer>(child);
        check.On<AudioSource>(SceneObject);
        DetectorReport.RequireTriggerVolume(check, SceneObject);
    }

    protected override void OnCreate()
    {
        player = Scene.FindWithTag(Tags.player)!;
        screen = SceneObject.FindChild(ScreenName)!.GetComponent<MeshRenderer>()!;
        switchSound = GetComponent<AudioSource>()!;
    }

    // The engine calls the first step of an overlap an entry and only the later ones stays; the test runs in both,
    // so that it holds in every physics step in which the collider is inside, the first one included.
    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        // Held, not pressed: holding it before stepping in counts in the first step inside.
        if (other.SceneObject == player && Input.GetButton(InputNames.Use)) LaserDeactivation();
    }

    /// <summary>Turns the beam off for good (also in its hidden phase), shows the unlocked screen, sounds the switch.</summary>
    public void LaserDeactivation()
    {
        if (used) return;
        used = true;
        // The beam's components and its trigger volume go inactive with it: no drawing, blinking or detecting.
        laser!.SetActive(false);
        screen.Material = unlockMat;
        switchSound.Play();
        Scene.Host.Events.Add("beamSwitchedOff " + laser.Name);
    }
}
