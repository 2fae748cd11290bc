using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>
/// The player controller of levels without a weapon: named inputs to "Speed", "Sneaking" and a turn of the body,
/// footsteps in the locomotion state, and the shout. The animation carries the body forward.
/// </summary>
public sealed class PlayerMovement : Component
{
    public AudioClip? shoutingClip;
    [Range(0f, 1000f)]
    public float turnSmoothing = 15f;
    [Range(0f, 10f)]
    public float speedDampTime = 0.1f;

    Animator anim = null!;
    HashIDs hash = null!;
    CharacterBody body = null!;
    AudioSource footsteps = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        check.On<Animator>(SceneObject);
        check.On<CharacterBody>(SceneObject);
        check.On<AudioSource>(SceneObject);
        check.Tagged<HashIDs>(Tags.gameController);
    }

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>()!;
        hash = Scene.FindWithTag(Tags.gameController)?.GetComponent<HashIDs>()!;
        body = GetComponent<CharacterBody>()!;
        footsteps = GetComponent<AudioSource>()!;
        anim.SetLayerWeight(1, 1f);
    }

    protected override void OnPhysicsStep()
    {
        MovementManagement(Input.GetAxis(InputNames.Horizontal), Input.GetAxis(InputNames.Vertical), Input.GetButton(InputNames.Sneak));
    }

    protected override void OnFrame()
    {
        // True in the frame of the press only.
        // Not with the press that works a screen's button (Space is both).
        var shout = Input.GetButtonDown(InputNames.Shout) && !MenuFocus.TakesPressThisFrame(Scene);
        anim.SetBool(hash.shoutingBool, shout);
        AudioManagement(shout);
    }

    void MovementManagement(float horizontal, float vertical, bool sneaking) =>
        PlayerSteps.MovementManagement(anim, hash, body, turnSmoothing, speedDampTime, Time.FixedDeltaTime, horizontal, vertical, sneaking);

    void AudioManagement(bool shout) => PlayerSteps.AudioManagement(this, anim, hash, footsteps, shoutingClip, shout);
}
