using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;

namespace Lowlight.Game.Player;

/// <summary>
/// The movement, turning and sound steps that both player controllers share, so that the controller with the weapon
/// and the one without it cannot drift apart.
/// </summary>
internal static class PlayerSteps
{
    /// <summary>The "Speed" that any non-zero input asks for; how fast that carries the body is animation data.</summary>
    public const float RunSpeed = 5.5f;

    public static void MovementManagement(Animator anim, HashIDs hash, CharacterBody body, float turnSmoothing,
        float speedDampTime, float stepSeconds, float horizontal, float vertical, bool sneaking)
    {
        // Also while standing still.
        anim.SetBool(hash.sneakingBool, sneaking);
        if (horizontal == 0f && vertical == 0f)
        {
            anim.SetFloat(hash.speedFloat, 0f);
            return;
        }
        Rotating(body, turnSmoothing, stepSeconds, horizontal, vertical);
        anim.SetFloat(hash.speedFloat, RunSpeed, speedDampTime, stepSeconds);
    }

    /// <summary>Turns the body towards the input direction in world axes, whatever the camera or the facing.</summary>
    public static void Rotating(CharacterBody body, float turnSmoothing, float stepSeconds, float horizontal, float vertical)
    {
        var target = MathUtil.LookRotation(new Vector3(horizontal, 0f, vertical), Vector3.UnitY);
        body.MoveRotation(MathUtil.Nlerp(body.Rotation, target, turnSmoothing * stepSeconds));
    }

    /// <summary>Footsteps play exactly while the base layer is in locomotion, or sneaking over a noisy floor; a shout plays once where the player stands.</summary>
    public static void AudioManagement(Component controller, Animator anim, HashIDs hash, AudioSource footsteps,
        AudioClip? shoutingClip, bool shout)
    {
        if (anim.GetCurrentStateId(0) == hash.locomotionState || NoisyFloor.SneaksOnIt(anim))
        {
            if (!footsteps.IsPlaying) footsteps.Play();
        }
        else footsteps.Stop();

        if (!shout) return;
        var scene = controller.Scene;
        if (shoutingClip != null) scene.Audio.PlayClipAtPoint(shoutingClip, controller.Transform.Position);
        scene.Host.Events.Add("shout");
    }
}
