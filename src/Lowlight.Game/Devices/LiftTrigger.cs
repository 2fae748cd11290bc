using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Advertising;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;

namespace Lowlight.Game.Devices;

/// <summary>
/// The exit lift: times the player's stay in the car. The inner doors follow the outer ones until
/// <see cref="timeToDoorsClose"/>, then close; from <see cref="timeToLiftStart"/> the player stands still and rides
/// in the rising car while the camera stays behind; at <see cref="timeToEndLevel"/> the level is complete. Leaving
/// the car starts the count again. A dead player never starts, rides or completes the lift; once the ride has started
/// the closed car shields the player from the guards' shots.
/// </summary>
public sealed class LiftTrigger : Component
{
    /// <summary>Real seconds between the level's end and the interstitial falling due.</summary>
    const float EndInterstitialDelay = 0.5f;

    /// <summary>Seconds in the car, all three counted on the same timer from the player's entry.</summary>
    [Range(0f, 3600f)]
    public float timeToDoorsClose = 2f;
    [Range(0f, 3600f)]
    public float timeToLiftStart = 3f;
    [Range(0f, 3600f)]
    public float timeToEndLevel = 6f;
    /// <summary>Units per second along the car's own up axis.</summary>
    [Range(0f, 100f)]
    public float liftSpeed = 3f;
    /// <summary>Receives "MissionCompleted" (its <see cref="MissionComplete"/>); may be empty.</summary>
    public SceneObject? mission;

    SceneObject player = null!;
    Animator playerAnim = null!;
    HashIDs hash = null!;
    CameraMovement camMovement = null!;
    LiftDoorTracking liftDoorsTracking = null!;
    AudioSource liftSound = null!;
    CompletedScript comp = null!;
    bool playerInLift;
    float timer;
    /// <summary>The one-time end-of-level requests (advertising, rewards) are still to be made in this level load.</summary>
    bool ad = true;
    readonly List<MissionComplete> receivers = new();
    PlayerHealth? playerHealth;
    bool healthLooked;

    /// <summary>The player's health, looked up on first use; a player without one counts as alive.</summary>
    bool PlayerAlive
    {
        get
        {
            if (!healthLooked) (playerHealth, healthLooked) = (player.GetComponent<PlayerHealth>(), true);
            return playerHealth == null || !playerHealth.IsDead;
        }
    }

    protected override void OnCheckScene(SceneCheck check)
    {
        player = check.Tagged(Tags.player);
        // Only the player's colliders matter here: the guards walking through make no pairs.
        TriggerPartner = player;
        playerAnim = check.On<Animator>(player);
        hash = check.Tagged<HashIDs>(Tags.gameController);
        camMovement = check.On<CameraMovement>(check.MainCamera("with CameraMovement")?.SceneObject);
        liftDoorsTracking = check.Own<LiftDoorTracking>();
        liftSound = check.Own<AudioSource>();
        comp = check.Tagged<CompletedScript>("WinScreen");
        if (mission != null && mission.GetComponent<MissionComplete>() == null)
            check.Warn($"mission '{mission.Name}' has no MissionComplete: the rewards service will not hear of the level's end");
    }

    protected override void OnCreate() => ad = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject == player) playerInLift = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.SceneObject != player) return;
        playerInLift = false;
        timer = 0f;
        if (playerHealth != null) playerHealth.shielded = false;
    }

    protected override void OnFrame()
    {
        // The ride's clock stops with the player's death: the dead stay where they fell, the car with them.
        if (playerInLift && PlayerAlive) LiftActivation();
        if (timer < timeToDoorsClose) liftDoorsTracking.DoorFollowing();
        else liftDoorsTracking.CloseDoors();
    }

    void LiftActivation()
    {
        timer += Time.DeltaTime;
        if (timer < timeToLiftStart) return;

        playerAnim.SetFloat(hash.speedFloat, 0f);
        camMovement.Enabled = false;
        if (player.Transform.Parent != Transform)
        {
            player.Transform.SetParent(Transform, keepWorld: true);
            if (playerHealth != null) playerHealth.shielded = true;
            Scene.Host.Events.Add("liftStarted " + Name);
        }
        Transform.Position += Transform.Up * (liftSpeed * Time.DeltaTime);

        var ended = timer >= timeToEndLevel;
        // Not restarted once the level has ended: the end stops it again in the same frame, every frame, and each
        // restart would be a new voice on the sound device, a click at the frame rate behind the completion screen.
        if (!ended && !liftSound.IsPlaying) liftSound.Play();
        if (!ended) return;

        if (ad) EndOfLevelRequests();
        comp.MoveToScreen();
        liftSound.Stop();
    }

    void EndOfLevelRequests()
    {
        GameRun.Of(Scene.Host).Partners.ShowSecondNetworkAd();
        // A message that needs no receiver: an object without MissionComplete simply hears nothing.
        if (mission != null && !mission.IsDestroyed)
        {
            mission.GetComponents(receivers);
            foreach (var receiver in receivers) receiver.MissionCompleted();
        }
        ad = false;
        AdsController.s_ShowInterstitial(Scene.Host, EndInterstitialDelay, null);
    }
}
