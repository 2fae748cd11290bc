using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Animation;
using Lowlight.Game.Core;

namespace Lowlight.Game.Enemies;

/// <summary>Writes a guard's target speed and turning angle into its animator, damped, for the locomotion blend.</summary>
public sealed class AnimatorSetup
{
    /// <summary>Damping time of "Speed", seconds.</summary>
    [Range(0f, 10f)]
    public float speedDampTime;
    /// <summary>Damping time of "AngularSpeed", seconds.</summary>
    [Range(0f, 10f)]
    public float angularSpeedDampTime;
    /// <summary>Seconds in which a turn of the given angle is to be made.</summary>
    [Range(0f, 10f)]
    public float angleResponseTime;

    readonly Animator anim;
    readonly HashIDs hash;

    public AnimatorSetup(Animator animator, HashIDs hashIDs)
    {
        anim = animator;
        hash = hashIDs;
        speedDampTime = 0.1f;
        angularSpeedDampTime = 0.7f;
        angleResponseTime = 0.6f;
    }

    /// <summary>Speed in units per second; angle in radians, positive to the guard's right.</summary>
    public void Setup(float speed, float angle)
    {
        var deltaSeconds = anim.Scene.Host.Clock.DeltaTime;
        anim.SetFloat(hash.speedFloat, speed, speedDampTime, deltaSeconds);
        anim.SetFloat(hash.angularSpeedFloat, angle / angleResponseTime, angularSpeedDampTime, deltaSeconds);
    }
}
