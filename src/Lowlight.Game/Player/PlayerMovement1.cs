using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>
/// The player controller of weapon levels: the movement, footsteps and shout of every
/// <see cref="PlayerController"/>, and while the weapon animation plays on layer 2 it holds the player still and
/// turns it towards <see cref="targetEnemy"/>. The weapon itself (set-up and frame step) lives in
/// PlayerMovement1.Weapon.cs.
/// </summary>
public sealed partial class PlayerMovement1 : PlayerController
{
    public AudioClip? laserShotClip;
    /// <summary>The layers the weapon's range test sees; none by default.</summary>
    [Range(int.MinValue, int.MaxValue)]
    public int mask;
    [Range(0f, 1000f)]
    public float radius = 5f;
    [Range(0f, 100f)]
    public float flashIntensity = 3f;
    [Range(0f, 1000f)]
    public float fadeSpeed = 10f;
    /// <summary>Rate of the turn towards the target while a weapon animation plays, per second.</summary>
    [Range(0f, 1000f)]
    public float damping = 1f;
    [Range(0f, 100f)]
    public float charges = 2f;
    /// <summary>The guard in weapon range, or none; the weapon step overwrites it every frame.</summary>
    public SceneObject? targetEnemy;

    // The weapon's references and flags; the weapon step (PlayerMovement1.Weapon.cs) uses them.
    LineRenderer laserShotLine = null!;
    Light laserShotLight = null!;
    bool shooting;
    bool enemyInRange;

    protected override void OnCheckScene(SceneCheck check)
    {
        base.OnCheckScene(check);
        // The gun's beam and its flash light.
        laserShotLine = check.InChildren<LineRenderer>(SceneObject);
        laserShotLight = check.On<Light>(laserShotLine?.SceneObject);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        anim.SetLayerWeight(2, 1f);
        anim.SetLayerWeight(3, 1f);
        WeaponSetUp();
    }

    protected override void OnPhysicsStep()
    {
        if (WeaponAnimationPlays())
        {
            // Held still; the inputs are not read and "Sneaking" keeps its value.
            anim.SetFloat(hash.speedFloat, 0f);
            TurnTowardsTarget();
            return;
        }
        base.OnPhysicsStep();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        WeaponStep();
    }

    partial void WeaponSetUp();
    partial void WeaponStep();

    bool WeaponAnimationPlays()
    {
        var state = anim.GetCurrentStateId(2);
        return state == hash.raiseState || state == hash.shotState || state == hash.lowerState;
    }

    void TurnTowardsTarget()
    {
        if (targetEnemy == null || targetEnemy.IsDestroyed) return;
        // Height included: a target above or below tilts the player towards it.
        var direction = targetEnemy.Transform.Position - Transform.Position;
        // Standing on the target's very spot gives no direction: keep the facing rather than snap to a default.
        if (direction.LengthSquared() < MathUtil.EqualitySquared) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        // Set on the object itself, not through the body.
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, look, damping * Time.FixedDeltaTime);
    }
}
