using System.ComponentModel.DataAnnotations;
using System.Numerics;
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
/// A guard's eyes and ears, both limited to the guard's sphere trigger volume. Seeing the living player raises the
/// level-wide alarm at the player's position; hearing footsteps or a shout along a short enough walking path only
/// moves this guard's own lead. Every change of the alarm position becomes this guard's lead within a frame.
/// </summary>
public sealed class EnemySight : Component
{
    /// <summary>Full opening of the view cone in degrees; half of it to each side of the forward axis.</summary>
    [Range(0f, 360f)]
    public float fieldOfViewAngle = 110f;
    public bool playerInSight;
    /// <summary>Where this guard believes the player to be; the alarm record's reset position when it has no lead.</summary>
    [Range(-100000f, 100000f)]
    public Vector3 personalLastSighting;
    /// <summary>
    /// Set by the guard's decision while it presses on past a view it cannot shoot along (the player glimpsed round
    /// an edge): the guard still reports what it sees, but walks on with its gun down.
    /// </summary>
    public bool pressingOn;

    /// <summary>The guard stands, turns and raises its gun: it sees the player and is not pressing on.</summary>
    public bool StandsToShoot => playerInSight && !pressingOn;

    NavAgent nav = null!;
    SphereCollider col = null!;
    Animator anim = null!;
    LastPlayerSighting lastPlayerSighting = null!;
    SceneObject player = null!;
    Animator playerAnim = null!;
    PlayerHealth playerHealth = null!;
    HashIDs hash = null!;
    Vector3 previousSighting;
    /// <summary>The sphere's radius as the level set it, before the difficulty widened it; 0 until then.</summary>
    float levelReach;
    /// <summary>This guard's lead came from its ears while the alarm was off; cleared when the lead is dropped.</summary>
    bool heardFirst;
    float sightScale = 1f;
    float hearingScale = 1f;
    // Reused for every hearing test, so listening costs no allocation per physics step.
    readonly NavPath path = new();

    protected override void OnCheckScene(SceneCheck check)
    {
        nav = check.Own<NavAgent>();
        col = check.Own<SphereCollider>();
        anim = check.Own<Animator>();
        lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);
        hash = check.Tagged<HashIDs>(Tags.gameController);
        player = check.Tagged(Tags.player);
        // The sphere's calls matter only for the player: the other guards round it need no pairs at all.
        TriggerPartner = player;
        playerAnim = check.On<Animator>(player);
        playerHealth = check.On<PlayerHealth>(player);
    }

    protected override void OnCreate()
    {
        personalLastSighting = lastPlayerSighting.resetPosition;
        previousSighting = lastPlayerSighting.resetPosition;
        TakeDifficulty(GameDifficulty.Of(Scene.Host));
    }

    /// <summary>
    /// Sets how far this guard sees and hears for a difficulty, from the level's reach: the sphere grows to the
    /// farther of the two, and sight is cut short within it where it reaches less far than hearing.
    /// </summary>
    public void TakeDifficulty(Difficulty difficulty)
    {
        if (levelReach <= 0f) levelReach = col.Radius;
        sightScale = GameDifficulty.SightScale(difficulty);
        hearingScale = GameDifficulty.HearingScale(difficulty);
        col.Radius = levelReach * MathF.Max(sightScale, hearingScale);
    }

    protected override void OnFrame()
    {
        // A change back to the sentinel is taken over too: that is how one guard's failed search ends every chase.
        if (!MathUtil.Approximately(lastPlayerSighting.position, previousSighting))
            personalLastSighting = lastPlayerSighting.position;
        previousSighting = lastPlayerSighting.position;
        if (MathUtil.Approximately(personalLastSighting, lastPlayerSighting.resetPosition)) heardFirst = false;
        anim.SetBool(hash.playerInSightBool, playerHealth.health > 0f && StandsToShoot);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Trigger calls reach switched-off components too: a guard that is down must not see or hear, even when
        // its sphere is not the collider that going down turned off.
        if (!Enabled) return;
        if (other.SceneObject != player) return;
        // A dead player keeps whatever was last decided, sight included.
        if (playerHealth.health <= 0f) return;
        playerInSight = false;
        Look();
        Listen();
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.SceneObject == player) playerInSight = false;
    }

    void Look()
    {
        var playerPosition = player.Transform.Position;
        var direction = playerPosition - Transform.Position;
        // Standing on the guard's very pivot gives no direction to look along.
        if (direction.LengthSquared() < MathUtil.EqualitySquared) return;
        // Strict: a player at exactly half the opening is outside the cone. Height counts.
        if (MathUtil.Angle(direction, Transform.Forward) >= fieldOfViewAngle * 0.5f) return;

        // Exactly one unit up: the rotation's rounding leaves its up axis a hair longer or shorter than 1 as the
        // guard turns, and the eye sits at the very height of a crate's top, so without this a player behind a crate
        // would be seen or hidden by the guard's facing alone, and a guard chasing past one would halt and go on in turn.
        var up = Transform.Up;
        var eye = Transform.Position + up / up.Length();
        if (!Scene.Physics.Raycast(eye, Vector3.Normalize(direction), out var hit, SightReach)) return;
        // Only the player object's own collider counts, not one on a child of it.
        if (hit.Collider.SceneObject != player) return;

        playerInSight = true;
        if (!lastPlayerSighting.AlarmIsOn) lastPlayerSighting.raisedBy = heardFirst ? Witness.GuardThatHeard : Witness.Guard;
        lastPlayerSighting.position = playerPosition;
        // Pressing on, the guard keeps facing its way instead of turning back to the glimpse.
        if (!pressingOn) Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    void Listen()
    {
        if (!IsNoisy(playerAnim, hash)) return;
        var playerPosition = player.Transform.Position;
        if (CalculatePathLength(playerPosition) > HearingReach) return;
        personalLastSighting = playerPosition;
        // Heard before anyone raised the alarm: if this guard now finds the player, its ears gave the player away.
        if (!lastPlayerSighting.AlarmIsOn) heardFirst = true;
    }

    /// <summary>Whether the player makes a noise guards can hear: walking or running (not sneaking), sneaking over a noisy floor, or shouting.</summary>
    public static bool IsNoisy(Animator playerAnim, HashIDs hash) =>
        playerAnim.GetCurrentStateId(0) == hash.locomotionState || playerAnim.GetCurrentStateId(1) == hash.shoutState
        || NoisyFloor.SneaksOnIt(playerAnim);

    /// <summary>The radius of this guard's sphere trigger: as far as it sees or hears, whichever is farther.</summary>
    public float Reach => col?.Radius ?? GetComponent<SphereCollider>()?.Radius ?? 0f;

    /// <summary>The reach the level gave the guard, which its shots' fall-off is measured on at every difficulty.</summary>
    public float LevelReach => levelReach > 0f ? levelReach : Reach;

    /// <summary>How far this guard sees: the level's reach at normal, less on easy, more on hard.</summary>
    public float SightReach => LevelReach * sightScale;

    /// <summary>How far (along the walking path) this guard hears footsteps and shouts.</summary>
    public float HearingReach => LevelReach * hearingScale;

    /// <summary>
    /// The walking distance from the guard to <paramref name="targetPosition"/>: from the pivot through the path's
    /// corners to the exact target. Without a path (agent off, nothing found) the straight-line distance.
    /// </summary>
    public float CalculatePathLength(Vector3 targetPosition)
    {
        // Whether a path was found does not matter: a computation that found none leaves no corners.
        var corners = 0;
        if (nav.Enabled)
        {
            nav.CalculatePath(targetPosition, path);
            corners = path.CornerCount;
        }

        var previous = Transform.Position;
        var length = 0f;
        for (var i = 0; i < corners; i++)
        {
            var corner = path.Corners[i];
            length += Vector3.Distance(previous, corner);
            previous = corner;
        }
        return length + Vector3.Distance(previous, targetPosition);
    }
}
