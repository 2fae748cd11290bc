using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// Walks its object along the scene's navigation mesh. Setting a destination resumes a halted agent. The guards set
/// <see cref="Velocity"/> from their root motion and read <see cref="DesiredVelocity"/>.
/// </summary>
/// <remarks>
/// <para>Setting <see cref="Destination"/> computes the path at once (a new path only when the destination changed or
/// the agent had none), so <see cref="RemainingDistance"/> is valid in the same frame. Off-mesh destinations go to
/// the nearest walkable point, unreachable ones to the nearest reachable point.</para>
/// <para>Each frame, after the animators: when something set <see cref="Velocity"/> since the last frame (a guard's
/// root motion does, every frame), the agent moves its object by that velocity, keeping to its path while it has
/// one (only the part along the way to the next corner counts, never backwards); otherwise it moves itself along its
/// corners at <see cref="Speed"/>, stopping <see cref="StoppingDistance"/> short of the end, and
/// <see cref="Velocity"/> reads what it did. Either way the object stays on the mesh, sliding along its edge, and
/// takes the floor's height. A halted or arrived agent does not move itself, but a velocity set from outside still
/// moves it.</para>
/// <para>Steering follows where the object actually is: a corner reached or passed is dropped (never turned back
/// for), a later corner in straight view replaces the ones before it, and when the next corner is out of sight the
/// path is computed again from the current position.</para>
/// </remarks>
public sealed class NavAgent : Component
{
    const float ReachedDistance = 0.05f;

    readonly NavPath path = new();
    Vector3 destination;
    bool hasDestination;
    bool hasPath;
    int nextCorner;
    Vector3 velocity;
    bool velocitySetOutside;

    /// <summary>Units per second when the agent moves itself; the length of <see cref="DesiredVelocity"/>.</summary>
    [Range(0f, float.MaxValue)]
    public float Speed { get; set; } = 3.5f;
    /// <summary>How far short of the end of the path the agent counts as arrived.</summary>
    [Range(0f, float.MaxValue)]
    public float StoppingDistance { get; set; }
    /// <summary>The clearance the agent keeps from obstacles and floor edges (each radius has its own mesh).</summary>
    [Range(0f, NavBounds.MaxAgentRadius)]
    public float Radius { get; set; } = NavigationWorld.DefaultAgentRadius;
    /// <summary>Whether the agent turns its object to face its movement when it moves itself.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent is heading; before any is set, its own position. Setting one resumes a halted agent.</summary>
    [Range(-100000f, 100000f)]
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Distance along the path from the object's position to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = path.Corners;
            var remaining = FlatDistance(Transform.Position, corners[nextCorner]);
            for (var i = nextCorner + 1; i < corners.Count; i++) remaining += FlatDistance(corners[i - 1], corners[i]);
            return remaining;
        }
    }

    /// <summary>
    /// Towards the next corner, level, at <see cref="Speed"/>; zero once within <see cref="StoppingDistance"/> of the
    /// end, while halted or switched off, without a path, and while other agents stand on the spot it is heading for
    /// (see <see cref="NavigationWorld"/>).
    /// </summary>
    public Vector3 DesiredVelocity => IsCrowdedOut ? Vector3.Zero : OwnWish;

    /// <summary>
    /// Whether the agent stands because others already stand where it is heading; it keeps its destination and path
    /// and walks on once there is room.
    /// </summary>
    public bool IsCrowdedOut { get; internal set; }

    /// <summary>Set by the crowd each frame: the agent has no wish of its own (arrived, halted, no path).</summary>
    internal bool StandsOfItself { get; set; }

    /// <summary>The wish of the agent's own path, whoever stands in the way.</summary>
    internal Vector3 OwnWish
    {
        get
        {
            if (!hasPath || IsHalted || !IsActiveAndEnabled) return Vector3.Zero;
            if (RemainingDistance <= StoppingDistance) return Vector3.Zero;
            var position = Transform.Position;
            var corners = path.Corners;
            var i = nextCorner;
            var to = Flat(corners[i] - position);
            while (to.LengthSquared() < 1e-10f && i + 1 < corners.Count) to = Flat(corners[++i] - position);
            return to.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(to) * Speed;
        }
    }

    /// <summary>The velocity the agent moves by this frame; setting it (root motion does) makes the agent move by it.</summary>
    [Range(-1000f, 1000f)]
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            velocitySetOutside = true;
        }
    }

    public bool IsHalted { get; private set; }
    public bool HasPath => hasPath;
    /// <summary>The path being followed; its corners run from where it was computed to its end.</summary>
    public NavPath Path => path;
    /// <summary>Index in <see cref="Path"/> of the corner the agent is heading for.</summary>
    public int NextCornerIndex => nextCorner;

    /// <summary>Stops moving along the current path until a destination is set again.</summary>
    public void Halt() => IsHalted = true;

    /// <summary>A path from the agent's position to <paramref name="target"/>, into <paramref name="path"/>.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => Scene.Navigation.CalculatePath(Transform.Position, target, path, Radius);

    /// <summary>Places the object at a point on the mesh (the nearest walkable one) and drops the path.</summary>
    public void Warp(Vector3 position)
    {
        if (Scene.Navigation.TryGetNearestWalkable(position, out var onMesh, Radius)) position = onMesh;
        Transform.Position = position;
        hasPath = false;
        path.Clear();
    }

    protected internal override void OnEnabled()
    {
        Scene.Navigation.AddAgent(this);
        Scene.Physics.ReclassifyBelow(SceneObject);
    }

    protected internal override void OnDisabled()
    {
        Scene.Navigation.RemoveAgent(this);
        IsCrowdedOut = false;
        velocity = Vector3.Zero;
        velocitySetOutside = false;
    }

    void SetDestination(Vector3 target)
    {
        IsHalted = false;
        if (hasDestination && hasPath && MathUtil.Approximately(target, destination)) return;
        destination = target;
        IsCrowdedOut = false;
        hasDestination = true;
        Repath();
    }

    void Repath()
    {
        hasPath = Scene.Navigation.CalculatePath(Transform.Position, destination, path, Radius) && path.CornerCount > 0;
        nextCorner = hasPath ? Math.Min(1, path.CornerCount - 1) : 0;
    }

    /// <summary>The frame's move, after the animators (see the class remarks).</summary>
    internal void Advance(float seconds)
    {
        var mesh = Scene.Navigation.MeshFor(Radius)?.Grid;
        var start = Transform.Position;
        var position = start;
        if (mesh != null && !mesh.IsWalkable(position) && mesh.TryNearest(position, 0, out var onMesh, out _)) position = onMesh;

        if (velocitySetOutside)
        {
            var delta = AlongPath(velocity) * seconds;
            position = mesh != null ? mesh.Move(position, delta) : position + delta;
        }
        else
        {
            position = WalkPath(mesh, position, seconds);
            velocity = (position - start) / seconds;
        }
        velocitySetOutside = false;
        if (position != start) Transform.Position = position;

        var moved = Flat(position - start);
        if (UpdateRotation && moved.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(moved);
        if (mesh != null) Steer(mesh, position);
    }

    /// <summary>
    /// The part of a velocity set from outside that runs along the way to the next corner, never backwards along it.
    /// Root motion turns slower than it runs: without this a guard coming along a wall runs past a narrow doorway
    /// before it has turned into it, and then away from it while it turns back. Without a wish (halted, arrived, no
    /// path) the velocity moves the object as it is.
    /// </summary>
    Vector3 AlongPath(Vector3 outside)
    {
        var wish = DesiredVelocity;
        if (wish.LengthSquared() < 1e-10f) return outside;
        var way = Vector3.Normalize(wish);
        return way * MathF.Max(0f, Vector3.Dot(outside, way)) + new Vector3(0f, outside.Y, 0f);
    }

    /// <summary>Moves along the corners by this frame's share of <see cref="Speed"/>, stopping short of the end.</summary>
    Vector3 WalkPath(NavGrid? mesh, Vector3 position, float seconds)
    {
        if (!hasPath || IsHalted || IsCrowdedOut || mesh == null) return position;
        var budget = MathF.Min(Speed * seconds, MathF.Max(0f, RemainingDistance - StoppingDistance));
        var corners = path.Corners;
        while (budget > 1e-6f)
        {
            var corner = corners[nextCorner];
            var to = Flat(corner - position);
            var distance = to.Length();
            if (distance <= budget)
            {
                position = mesh.Move(position, to);
                budget -= distance;
                if (nextCorner == corners.Count - 1) break;
                nextCorner++;
            }
            else
            {
                position = mesh.Move(position, to * (budget / distance));
                break;
            }
        }
        return position;
    }

    void Steer(NavGrid mesh, Vector3 position)
    {
        if (!hasPath) return;
        var corners = path.Corners;
        var last = corners.Count - 1;
        while (nextCorner < last)
        {
            var corner = corners[nextCorner];
            if (FlatDistance(position, corner) <= ReachedDistance) { nextCorner++; continue; }
            var leg = Flat(corner - corners[nextCorner - 1]);
            if (Vector3.Dot(Flat(position - corner), leg) > 0f) { nextCorner++; continue; }
            break;
        }
        for (var j = last; j > nextCorner; j--)
        {
            if (!mesh.LineOfSight(position, corners[j])) continue;
            nextCorner = j;
            return;
        }
        if (!mesh.LineOfSight(position, corners[nextCorner])) Repath();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static float FlatDistance(Vector3 a, Vector3 b) => Flat(b - a).Length();
}
