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
using Lowlight.Game.Player;

namespace Lowlight.Game.Enemies;

/// <summary>
/// A guard's laser gun. The animator decides when it fires: each time "Shot" passes the window between 0.5 and 0.85
/// the gun fires once, always hitting the player, with damage falling off linearly from <see cref="maximumDamage"/>
/// at the guard to <see cref="minimumDamage"/> at the rim of its sphere. The right hand aims by IK at "AimWeight".
/// </summary>
public sealed class EnemyShooting : Component
{
    // Strict bounds: exactly 0.5 or 0.85 neither fires nor ends a cycle.
    const float WindowStart = 0.5f;
    const float WindowEnd = 0.85f;
    /// <summary>The line ends this far above the player's feet.</summary>
    const float ShotLineHeight = 1.5f;
    const float AimHeight = 1f;

    [Range(0f, 100000f)]
    public float maximumDamage = 120f;
    [Range(0f, 100000f)]
    public float minimumDamage = 45f;
    public AudioClip? shotClip;
    [Range(0f, 1000f)]
    public float flashIntensity = 3f;
    /// <summary>Fraction of the flash faded per second.</summary>
    [Range(0f, 1000f)]
    public float fadeSpeed = 10f;

    Animator anim = null!;
    HashIDs hash = null!;
    LineRenderer laserShotLine = null!;
    Light laserShotLight = null!;
    SphereCollider col = null!;
    Transform player = null!;
    PlayerHealth playerHealth = null!;
    bool shooting;
    EnemySight? sight;
    /// <summary>The share of each shot's damage that lands at the difficulty the level was built with.</summary>
    float damageScale = 1f;

    /// <summary>Every shot fired since the level began, the held ones included.</summary>
    public int ShotsFired { get; private set; }
    float scaledDamage;

    protected override void OnCheckScene(SceneCheck check)
    {
        anim = check.Own<Animator>();
        col = check.Own<SphereCollider>();
        laserShotLine = check.InChildren<LineRenderer>(SceneObject);
        laserShotLight = check.On<Light>(laserShotLine?.SceneObject);
        player = check.TaggedTransform(Tags.player);
        playerHealth = check.Tagged<PlayerHealth>(Tags.player);
        hash = check.Tagged<HashIDs>(Tags.gameController);
    }

    protected override void OnCreate()
    {
        laserShotLine.Enabled = false;
        laserShotLine.SceneObject.SetActive(false);
        laserShotLight.Intensity = 0f;
        // Once, from the scene's values: later changes of the two damages do not reach it.
        scaledDamage = maximumDamage - minimumDamage;
        damageScale = GameDifficulty.DamageScale(GameDifficulty.Of(Scene.Host));
    }

    protected override void OnFrame()
    {
        var shot = anim.GetFloat(hash.shotFloat);
        if (shot > WindowStart && shot < WindowEnd && !shooting) Shoot();
        if (shot > WindowEnd && shooting)
        {
            shooting = false;
            laserShotLine.Enabled = false;
            laserShotLine.SceneObject.SetActive(false);
        }
        laserShotLight.Intensity = MathUtil.MoveToward(laserShotLight.Intensity, 0f, fadeSpeed, Time.DeltaTime);
    }

    protected override void OnAnimatorIK(int layer)
    {
        var aimWeight = anim.GetFloat(hash.aimWeightFloat);
        anim.SetIKPosition(IKGoal.RightHand, player.Position + Vector3.UnitY * AimHeight);
        anim.SetIKPositionWeight(IKGoal.RightHand, aimWeight);
    }

    void Shoot()
    {
        shooting = true;
        ShotsFired++;
        // The riding lift car's closed doors stand between the gun and the player: the guard holds its fire.
        if (playerHealth.shielded) return;
        var distance = Vector3.Distance(Transform.Position, player.Position);
        // The collider's own radius as the level set it, not scaled by the guard's size nor widened by the
        // difficulty: the same range the guard sees and hears in at normal.
        var radius = (sight ??= GetComponent<EnemySight>())?.LevelReach ?? col.Radius;
        var damage = (scaledDamage * ((radius - distance) / radius) + minimumDamage) * damageScale;
        playerHealth.TakeDamage(damage);
        Scene.Host.Events.Add("guardShot", Name, damage);
        ShotEffects();
    }

    void ShotEffects()
    {
        laserShotLine.SetPosition(0, laserShotLine.Transform.Position);
        laserShotLine.SetPosition(1, player.Position + Vector3.UnitY * ShotLineHeight);
        laserShotLine.Enabled = true;
        laserShotLine.SceneObject.SetActive(true);
        laserShotLight.Intensity = flashIntensity;
        if (shotClip != null) Scene.Audio.PlayClipAtPoint(shotClip, laserShotLight.Transform.Position);
    }
}
