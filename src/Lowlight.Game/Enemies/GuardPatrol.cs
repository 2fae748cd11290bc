using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Enemies;

/// <summary>
/// How a guard walks its beat when nothing is amiss: its waypoints in a loop or there and back, a pause of its own at
/// each, headings to look round to while it pauses, or, for a guard with no waypoints, a sentry's turns between
/// headings at its post. Headings are degrees clockwise from north (+z). A guard without this component, or with it
/// left empty, loops its waypoints and pauses <see cref="EnemyAI.patrolWaitTime"/> at each.
/// </summary>
public sealed class GuardPatrol : Component
{
    /// <summary>Seconds paused at each stop of the route, by stop; a stop beyond the list, or a negative entry, pauses the guard's own wait time.</summary>
    public List<float> pauses = new();
    /// <summary>How many headings of <see cref="looks"/> each stop turns to, by stop, read in turn.</summary>
    public List<int> lookCounts = new();
    /// <summary>The headings looked to at the stops, one stop's after the other's.</summary>
    public List<float> looks = new();
    /// <summary>Walk back along the route from its last stop instead of on to the first.</summary>
    public bool turnBack;
    /// <summary>A sentry's headings, turned to in turn at its post (where it stood at the start).</summary>
    public List<float> sentryHeadings = new();
    /// <summary>Seconds a sentry faces each heading, the turn included.</summary>
    public float sentryHold = 3f;
    /// <summary>Degrees a second a guard turns while looking round.</summary>
    public float turnSpeed = 120f;

    /// <summary>The flat direction a heading faces: 0 north (+z), 90 east (+x).</summary>
    public static Vector3 DirectionOf(float heading)
    {
        var radians = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }
}

/// <summary>One guard's progress along its beat: which stop it heads for, which way along the route, how long it has stood.</summary>
internal sealed class PatrolWalk
{
    readonly GuardPatrol? plan;
    readonly float defaultWait;
    readonly List<int> firstLook = new();
    int index;
    int step = 1;
    float timer;
    Vector3? post;
    int sentryHeading;

    public PatrolWalk(GuardPatrol? plan, float defaultWait)
    {
        this.plan = plan;
        this.defaultWait = defaultWait;
        var at = 0;
        if (plan == null) return;
        foreach (var count in plan.lookCounts)
        {
            firstLook.Add(at);
            at += Math.Max(0, count);
        }
    }

    public int Index => index;

    /// <summary>
    /// One frame of the beat. <paramref name="arrived"/>: the guard stands at its current stop (or has none yet).
    /// </summary>
    public void Frame(Transform guard, NavAgent nav, List<SceneObject> waypoints, bool arrived, float seconds)
    {
        if (waypoints.Count == 0)
        {
            Sentry(guard, nav, seconds);
            return;
        }
        if (arrived)
        {
            timer += seconds;
            var wait = WaitAt(index);
            LookRound(guard, wait, seconds);
            if (timer >= wait)
            {
                index = Next(waypoints.Count);
                timer = 0f;
            }
        }
        else timer = 0f;
        // Read anew every step, so a moving waypoint is followed.
        nav.Destination = waypoints[index].Transform.Position;
    }

    float WaitAt(int stop) =>
        plan != null && stop < plan.pauses.Count && plan.pauses[stop] >= 0f ? plan.pauses[stop] : defaultWait;

    int Next(int count)
    {
        if (count == 1) return 0;
        if (plan is not { turnBack: true }) return index == count - 1 ? 0 : index + 1;
        if (index + step < 0 || index + step >= count) step = -step;
        return index + step;
    }

    /// <summary>The pause is shared evenly among the stop's headings; the guard turns to each in turn.</summary>
    void LookRound(Transform guard, float wait, float seconds)
    {
        if (plan == null || index >= plan.lookCounts.Count || plan.lookCounts[index] <= 0) return;
        var count = plan.lookCounts[index];
        var share = wait / count;
        var k = share <= 0f ? count - 1 : Math.Min(count - 1, (int)(timer / share));
        var look = firstLook[index] + k;
        if (look < plan.looks.Count) TurnTowards(guard, plan.looks[look], plan.turnSpeed * seconds);
    }

    void Sentry(Transform guard, NavAgent nav, float seconds)
    {
        post ??= guard.Position;
        if (plan == null || plan.sentryHeadings.Count == 0)
        {
            nav.Halt();
            return;
        }
        // Back to its post first, after a chase took it away.
        var away = post.Value - guard.Position;
        away.Y = 0f;
        if (away.LengthSquared() > nav.StoppingDistance * nav.StoppingDistance + 0.01f)
        {
            nav.Destination = post.Value;
            timer = 0f;
            return;
        }
        nav.Halt();
        timer += seconds;
        if (timer >= plan.sentryHold)
        {
            timer = 0f;
            sentryHeading = (sentryHeading + 1) % plan.sentryHeadings.Count;
        }
        TurnTowards(guard, plan.sentryHeadings[sentryHeading], plan.turnSpeed * seconds);
    }

    static void TurnTowards(Transform guard, float heading, float maxDegrees)
    {
        var forward = guard.Forward;
        forward.Y = 0f;
        var target = GuardPatrol.DirectionOf(heading);
        if (forward.LengthSquared() < MathUtil.EqualitySquared)
        {
            guard.Rotation = MathUtil.LookRotation(target, Vector3.UnitY);
            return;
        }
        var angle = MathUtil.SignedAngle(forward, target, Vector3.UnitY);
        if (MathF.Abs(angle) <= maxDegrees)
        {
            guard.Rotation = MathUtil.LookRotation(target, Vector3.UnitY);
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sign(angle) * maxDegrees * MathF.PI / 180f);
        guard.Rotation = Quaternion.Normalize(turn * guard.Rotation);
    }
}
