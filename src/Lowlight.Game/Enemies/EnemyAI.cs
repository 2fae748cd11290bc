using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Player;

namespace Lowlight.Game.Enemies;

/// <summary>
/// A guard's decision each frame, in this order: down for good once shot; standing still while it sees the living
/// player (its animator aims and fires); chasing its lead, waiting there and giving up, which ends the alarm for the
/// whole level; otherwise walking its beat (see GuardPatrol). Only the agent's destination, speed and halting are set
/// here; the legs follow by animation. A guard with a lead that stands for <see cref="standLimit"/> seconds without
/// firing or getting anywhere presses on towards its lead if it only glimpses the player, and otherwise gives up as
/// a failed search does: no guard freezes in an alarm.
/// </summary>
public sealed class EnemyAI : Component
{
    /// <summary>Within this squared distance (2 units) of the guard a lead does not move the destination.</summary>
    const float LeadNearSquared = 4f;

    [Range(0f, 100f)]
    public float patrolSpeed = 2f;
    [Range(0f, 100f)]
    public float chaseSpeed = 5f;
    /// <summary>Seconds spent at the lead before the search is given up.</summary>
    [Range(0f, 3600f)]
    public float chaseWaitTime = 5f;
    /// <summary>Seconds spent at each waypoint.</summary>
    [Range(0f, 3600f)]
    public float patrolWaitTime = 1f;
    public List<SceneObject> patrolWayPoints = new();
    public bool isShot;
    /// <summary>The effect left behind, once, when the guard goes down.</summary>
    public ObjectTemplate? sparks;
    /// <summary>Seconds a guard with a lead may stand, neither firing nor moving, before it presses on or gives up.</summary>
    [Range(0f, 3600f)]
    public float standLimit = 3f;
    /// <summary>Seconds it then runs on towards its lead with its gun down, whatever it glimpses.</summary>
    [Range(0f, 3600f)]
    public float pressOnTime = 2f;

    EnemySight enemySight = null!;
    NavAgent nav = null!;
    PlayerHealth playerHealth = null!;
    EnemyShooting? shooting;
    GuardPatrol? beat;
    LastPlayerSighting lastPlayerSighting = null!;
    float chaseTimer;
    PatrolWalk patrol = null!;
    HashIDs hash = null!;
    bool willSpark = true;
    CapsuleCollider capCol = null!;
    Animator anim = null!;
    readonly StandWatch stand = new();

    /// <summary>Called by the player's weapon on the guard it hits; the guard goes down in its next frame.</summary>
    public void HasBeenShot() => isShot = true;

    /// <summary>The mode this frame's decision takes, for the trace: patrol, chase, shoot or down.</summary>
    internal string Mode =>
        isShot ? "down"
        : PlayerAlive && enemySight.StandsToShoot ? "shoot"
        : PlayerAlive && HasLead ? "chase"
        : "patrol";

    bool PlayerAlive => playerHealth.health > 0f;

    bool HasLead => !MathUtil.Approximately(enemySight.personalLastSighting, lastPlayerSighting.resetPosition);

    protected override void OnCheckScene(SceneCheck check)
    {
        enemySight = check.Own<EnemySight>();
        nav = check.Own<NavAgent>();
        capCol = check.Own<CapsuleCollider>();
        anim = check.Own<Animator>();
        playerHealth = check.Tagged<PlayerHealth>(Tags.player);
        lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);
        hash = check.Tagged<HashIDs>(Tags.gameController);
        // Not required: a guard without a gun never counts its shots; one without a beat walks its route plainly.
        shooting = GetComponent<EnemyShooting>();
        beat = GetComponent<GuardPatrol>();
        // The patrol walks to each entry in turn; an empty one would stop the guard with a fault at that stop.
        for (var i = 0; i < patrolWayPoints.Count; i++)
            check.Require(patrolWayPoints[i] != null, $"patrolWayPoints[{i}] is empty: every stop of a route names a waypoint");
    }

    protected override void OnCreate()
    {
        isShot = false;
        willSpark = true;
        patrol = new PatrolWalk(beat, patrolWaitTime);
    }

    protected override void OnFrame()
    {
        if (!isShot) WatchStanding();
        if (isShot) ShotDown();
        else if (enemySight.StandsToShoot && PlayerAlive) Shooting();
        else if (HasLead && PlayerAlive) Chasing();
        else Patrolling();
    }

    void ShotDown()
    {
        nav.Enabled = false;
        enemySight.Enabled = false;
        // The first collider in the guard's component order, whichever kind it is, then the body's capsule.
        var first = GetComponent<Collider>();
        if (first != null) first.Enabled = false;
        capCol.Enabled = false;
        anim.SetBool(hash.deadBool, true);
        if (!willSpark) return;
        willSpark = false;
        if (sparks != null) Scene.Spawn(sparks, Transform.Position, Transform.Rotation);
        Scene.Host.Events.Add("guardDown " + Name);
    }

    /// <summary>Stands still; aiming and firing are the animator's and the gun's business.</summary>
    void Shooting() => nav.Halt();

    void Chasing()
    {
        var lead = enemySight.personalLastSighting;
        if ((Transform.Position - lead).LengthSquared() > LeadNearSquared) nav.Destination = lead;
        // A lead this close leaves the destination alone, but a guard that halted to shoot must still head on for
        // it: setting the same destination again only resumes the agent.
        else if (nav.IsHalted) nav.Destination = nav.Destination;
        nav.Speed = chaseSpeed;

        if (nav.RemainingDistance < nav.StoppingDistance)
        {
            chaseTimer += Time.DeltaTime;
            if (chaseTimer >= chaseWaitTime) SearchFailed();
        }
        else chaseTimer = 0f;
    }

    void SearchFailed()
    {
        // The alarm ends for everyone, since every guard takes the change over.
        lastPlayerSighting.position = lastPlayerSighting.resetPosition;
        enemySight.personalLastSighting = lastPlayerSighting.resetPosition;
        chaseTimer = 0f;
        Scene.Host.Events.Add("searchFailed " + Name);
    }

    /// <summary>A guard that stands with a lead, neither firing nor getting anywhere, presses on or gives up (<see cref="StandWatch"/>).</summary>
    void WatchStanding()
    {
        // Arrived, or standing by because other guards already stand where it is heading.
        var waitingAtLead = !enemySight.playerInSight && (nav.RemainingDistance < nav.StoppingDistance || nav.IsCrowdedOut);
        var verdict = stand.Step(Time.DeltaTime, Transform.Position, shooting?.ShotsFired ?? 0, enemySight.playerInSight,
            PlayerAlive && HasLead, waitingAtLead, standLimit, pressOnTime, chaseWaitTime);
        enemySight.pressingOn = stand.PressingOn;
        if (verdict == StandVerdict.PressOn) Scene.Host.Events.Add("pressingOn " + Name);
        else if (verdict == StandVerdict.GiveUp) SearchFailed();
    }

    void Patrolling()
    {
        nav.Speed = patrolSpeed;
        var arrived = MathUtil.Approximately(nav.Destination, lastPlayerSighting.resetPosition)
            || nav.RemainingDistance < nav.StoppingDistance;
        // The beat (loop or there and back, pauses, looks round, a sentry's turns) is the patrol's own.
        patrol.Frame(Transform, nav, patrolWayPoints, arrived, Time.DeltaTime);
    }
}
