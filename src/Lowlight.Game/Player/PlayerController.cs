using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>
/// What both player controllers share, so that the controller with the weapon and the one without it cannot drift
/// apart: named inputs to "Speed", "Sneaking" and a turn of the body, footsteps in the locomotion state, and the
/// shout. The animation carries the body forward.
/// </summary>
public abstract class PlayerController : Component
{
    /// <summary>The "Speed" that any non-zero input asks for; how fast that carries the body is animation data.</summary>
    public const float RunSpeed = 5.5f;

    public AudioClip? shoutingClip;
    [Range(0f, 1000f)]
    public float turnSmoothing = 15f;
    [Range(0f, 10f)]
    public float speedDampTime = 0.1f;

    protected Animator anim = null!;
    protected HashIDs hash = null!;
    CharacterBody body = null!;
    AudioSource footsteps = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        anim = check.Own<Animator>();
        body = check.Own<CharacterBody>();
        footsteps = check.Own<AudioSource>();
        hash = check.Tagged<HashIDs>(Tags.gameController);
    }

    protected override void OnCreate() => anim.SetLayerWeight(1, 1f);

    protected override void OnPhysicsStep() =>
        MovementManagement(Input.GetAxis(InputNames.Horizontal), Input.GetAxis(InputNames.Vertical), Input.GetButton(InputNames.Sneak));

    protected override void OnFrame()
    {
        // True in the frame of the press only; not with the press that works a screen's button (Space is both).
        var shout = Input.GetButtonDown(InputNames.Shout) && !MenuFocus.TakesPressThisFrame(Scene);
        anim.SetBool(hash.shoutingBool, shout);
        AudioManagement(shout);
    }

    void MovementManagement(float horizontal, float vertical, bool sneaking)
    {
        // Also while standing still.
        anim.SetBool(hash.sneakingBool, sneaking);
        if (horizontal == 0f && vertical == 0f)
        {
            anim.SetFloat(hash.speedFloat, 0f);
            return;
        }
        Rotating(horizontal, vertical);
        anim.SetFloat(hash.speedFloat, RunSpeed, speedDampTime, Time.FixedDeltaTime);
    }

    /// <summary>Turns the body towards the input direction in world axes, whatever the camera or the facing.</summary>
    void Rotating(float horizontal, float vertical)
    {
        var target = MathUtil.LookRotation(new Vector3(horizontal, 0f, vertical), Vector3.UnitY);
        body.MoveRotation(MathUtil.Nlerp(body.Rotation, target, turnSmoothing * Time.FixedDeltaTime));
    }

    /// <summary>
    /// Footsteps play exactly while the base layer is in locomotion, or sneaking over a noisy floor; a shout plays once
    /// where the player stands.
    /// </summary>
    void AudioManagement(bool shout)
    {
        if (anim.GetCurrentStateId(0) == hash.locomotionState || NoisyFloor.SneaksOnIt(anim))
        {
            if (!footsteps.IsPlaying) footsteps.Play();
        }
        else footsteps.Stop();

        if (!shout) return;
        if (shoutingClip != null) Scene.Audio.PlayClipAtPoint(shoutingClip, Transform.Position);
        Scene.Host.Events.Add("shout");
    }
}
