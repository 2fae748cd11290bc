using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Player;

/// <summary>
/// The player's gun: a press of "Shoot" with a guard in range requests a shot; the shot lands when the weapon
/// animation's "Shot" rises above 0.5, on whichever guard is in range then, through walls, and spends a charge.
/// </summary>
public sealed partial class PlayerMovement1
{
    const float ShotThreshold = 0.5f;
    /// <summary>The line ends this far above the guard's feet.</summary>
    const float ShotLineHeight = 1.5f;

    // Filled by each frame's range test; kept to spare an allocation per frame.
    readonly List<Collider> inRange = new();

    partial void WeaponSetUp()
    {
        laserShotLine.Enabled = false;
        laserShotLight.Intensity = 0f;
    }

    partial void WeaponStep()
    {
        // Read before anything else of this frame's weapon step.
        var shot = anim.GetFloat(hash.shotFloat);
        var pressed = Input.GetButtonDown(InputNames.Shoot);
        anim.SetBool(hash.shootingBool, pressed);
        // Last frame's request: the animator sees a new one a frame after the press.
        anim.SetBool(hash.enemyInRangeBool, enemyInRange);
        anim.SetFloat(hash.chargeFloat, charges);

        var found = Scene.Physics.OverlapSphere(Transform.Position, radius, inRange, mask);
        // The engine's order, not the nearest.
        targetEnemy = found > 0 ? inRange[0].SceneObject : null;
        if (pressed && targetEnemy != null && !targetEnemy.IsDestroyed) enemyInRange = true;

        if (shot > ShotThreshold && !shooting && enemyInRange && charges > 0f)
        {
            // Nobody in range now, or something that is no guard: the request stands for a later frame.
            var guard = targetEnemy?.GetComponent<EnemyAI>();
            if (guard != null)
            {
                guard.HasBeenShot();
                ShotEffects(targetEnemy!);
                shooting = true;
            }
        }
        if (shot < ShotThreshold)
        {
            shooting = false;
            laserShotLine.Enabled = false;
        }
        laserShotLight.Intensity = MathUtil.MoveToward(laserShotLight.Intensity, 0f, fadeSpeed, Time.DeltaTime);
    }

    /// <summary>Draws the line from the muzzle to the target, flashes, sounds and spends a charge.</summary>
    void ShotEffects(SceneObject target)
    {
        laserShotLine.SetPosition(0, laserShotLine.Transform.Position);
        laserShotLine.SetPosition(1, target.Transform.Position + Vector3.UnitY * ShotLineHeight);
        laserShotLine.Enabled = true;
        laserShotLight.Intensity = flashIntensity;
        if (laserShotClip != null) Scene.Audio.PlayClipAtPoint(laserShotClip, laserShotLight.Transform.Position);
        enemyInRange = false;
        charges -= 1f;
        Scene.Host.Events.Add("playerShot " + target.Name);
    }
}
