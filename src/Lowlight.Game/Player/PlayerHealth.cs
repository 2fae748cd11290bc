using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;

namespace Lowlight.Game.Player;

/// <summary>
/// The player's health. At 0 or below the player dies once (animation, sound, an interstitial request); from the
/// next frame on the controls are off, the alarm is held cleared, and after <see cref="resetAfterDeathTime"/>
/// seconds the fader is asked every frame to fade out and load its scene.
/// </summary>
public sealed class PlayerHealth : Component
{
    /// <summary>Real seconds between the death and the interstitial request falling due.</summary>
    const float DeathInterstitialDelay = 1f;

    /// <summary>Guards read the player as alive while this is above 0.</summary>
    [Range(0f, float.MaxValue)]
    public float health = 100f;
    [Range(0f, 3600f)]
    public float resetAfterDeathTime = 5f;
    public AudioClip? deathClip;

    Animator anim = null!;
    PlayerMovement? playerMovement;
    PlayerMovement1? playerMovement1;
    HashIDs hash = null!;
    SceneFadeInOut sceneFadeInOut = null!;
    LastPlayerSighting lastPlayerSighting = null!;
    float timer;
    bool playerDead;
    AudioSource footsteps = null!;

    /// <summary>Set while the player rides in the closed lift car, where no shot reaches.</summary>
    public bool shielded;

    public bool IsDead => health <= 0f;

    /// <summary>The death has been taken in: the dying has begun and <see cref="causeOfDeath"/> is read.</summary>
    public bool DeathTakenIn => playerDead;

    /// <summary>What raised the alarm that the killing shot came in, read at the death; <see cref="Witness.None"/> before it.</summary>
    public Witness causeOfDeath;

    /// <summary>Lowers health by a shot's damage; no lower bound, also after death. Nothing lands while shielded.</summary>
    public void TakeDamage(float amount)
    {
        if (!shielded) health -= amount;
    }

    protected override void OnCheckScene(SceneCheck check)
    {
        anim = check.Own<Animator>();
        footsteps = check.Own<AudioSource>();
        hash = check.Tagged<HashIDs>(Tags.gameController);
        lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);
        sceneFadeInOut = check.Tagged<SceneFadeInOut>(Tags.fader);
        // Not required: whichever of the two controllers the player has is stopped at death.
        playerMovement = GetComponent<PlayerMovement>();
        playerMovement1 = GetComponent<PlayerMovement1>();
    }

    protected override void OnFrame()
    {
        if (health > 0f) return;
        if (!playerDead) PlayerDying();
        else
        {
            PlayerDead();
            LevelReset();
        }
    }

    void PlayerDying()
    {
        playerDead = true;
        causeOfDeath = lastPlayerSighting.AlarmIsOn ? lastPlayerSighting.raisedBy : Witness.Guard;
        anim.SetBool(hash.deadBool, true);
        if (deathClip != null) Scene.Audio.PlayClipAtPoint(deathClip, Transform.Position);
        Scene.Host.Events.Add("playerDied");
        // The restart never waits for the advertisement.
        AdsController.s_ShowInterstitial(Scene.Host, DeathInterstitialDelay, null);
    }

    void PlayerDead()
    {
        if (anim.GetCurrentStateId(0) == hash.dyingState) anim.SetBool(hash.deadBool, false);
        anim.SetFloat(hash.speedFloat, 0f);
        if (playerMovement != null) playerMovement.Enabled = false;
        if (playerMovement1 != null) playerMovement1.Enabled = false;
        // Every frame, so a detector that reports the dead player is overwritten in the next one.
        lastPlayerSighting.position = lastPlayerSighting.resetPosition;
        footsteps.Stop();
    }

    void LevelReset()
    {
        timer += Time.DeltaTime;
        if (timer >= resetAfterDeathTime) sceneFadeInOut.EndScene();
    }
}
