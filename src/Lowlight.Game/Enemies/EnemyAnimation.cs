using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Enemies;

/// <summary>
/// Guards walk and turn by animation: each frame the agent's wish (or the direction of a seen player) becomes a
/// target "Speed" and "AngularSpeed"; in the root-motion pass the animation's motion becomes the agent's velocity
/// and the guard's rotation. Small turns onto the path are snapped instead of animated.
/// </summary>
public sealed class EnemyAnimation : Component
{
    const float DegreesToRadians = 0.017453292f;

    /// <summary>Set in degrees; held in radians after creation.</summary>
    [Range(0f, 180f)]
    public float deadZone = 5f;

    Transform player = null!;
    EnemySight enemySight = null!;
    NavAgent nav = null!;
    Animator anim = null!;
    HashIDs hash = null!;
    AnimatorSetup animSetup = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        enemySight = check.Own<EnemySight>();
        nav = check.Own<NavAgent>();
        anim = check.Own<Animator>();
        player = check.TaggedTransform(Tags.player);
        hash = check.Tagged<HashIDs>(Tags.gameController);
    }

    protected override void OnCreate()
    {
        // The agent carries the guard along its path; the animation alone turns it.
        nav.UpdateRotation = false;
        animSetup = new AnimatorSetup(anim, hash);
        anim.SetLayerWeight(1, 1f);
        anim.SetLayerWeight(2, 1f);
        deadZone *= DegreesToRadians;
    }

    protected override void OnFrame() => NavAnimSetup();

    protected override void OnRootMotion()
    {
        var seconds = Time.DeltaTime;
        // Paused: no motion to turn into a velocity.
        if (seconds <= 0f) return;
        nav.Velocity = anim.DeltaPosition / seconds;
        Transform.Rotation = anim.RootRotation;
    }

    public void NavAnimSetup()
    {
        float speed;
        float angle;
        if (enemySight.StandsToShoot)
        {
            // Stand and turn towards the player; no dead zone here.
            speed = 0f;
            angle = FindAngle(Transform.Forward, player.Position - Transform.Position, Transform.Up);
        }
        else
        {
            var desired = nav.DesiredVelocity;
            // Only the part of the wish ahead of the guard: a guard whose way lies behind it stands and turns
            // instead of running off the way it faces.
            speed = MathF.Max(0f, Vector3.Dot(desired, Transform.Forward));
            angle = FindAngle(Transform.Forward, desired, Transform.Up);
            if (MathF.Abs(angle) < deadZone)
            {
                // With no wish at all the guard keeps its facing.
                if (desired.LengthSquared() >= MathUtil.EqualitySquared)
                    Transform.Rotation = MathUtil.LookRotation(desired, Vector3.UnitY);
                angle = 0f;
            }
        }
        animSetup.Setup(speed, angle);
    }

    /// <summary>The signed angle in radians from one direction to another about an axis; 0 towards a zero vector.</summary>
    public float FindAngle(Vector3 fromVector, Vector3 toVector, Vector3 upVector)
    {
        if (MathUtil.Approximately(toVector, Vector3.Zero)) return 0f;
        var angle = MathUtil.Angle(fromVector, toVector);
        // A zero cross product (straight ahead or straight behind) counts as a turn to the right.
        var sign = Vector3.Dot(Vector3.Cross(fromVector, toVector), upVector) < 0f ? -1f : 1f;
        return angle * sign * DegreesToRadians;
    }
}
