using System.Numerics;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// Keeps navigation agents from standing inside each other, lightly: after each frame's moves, agents closer than
/// their two radii are pushed apart along the mesh, at most <see cref="PushSpeed"/> each, the one on its way making
/// room for the one that stands. An agent heading for a spot that standing agents already fill stands too (it is
/// crowded out) rather than pressing into them; it keeps its destination and path.
/// </summary>
/// <remarks>
/// The push is slower than a walk, so two agents that meet head on in a doorway squeeze past each other rather
/// than block it for good. Nothing is allocated per frame.
/// </remarks>
internal sealed class NavCrowd
{
    /// <summary>Fastest an agent is pushed aside, in units per second.</summary>
    public const float PushSpeed = 1f;
    /// <summary>Agents this much beyond their two radii apart still touch, for crowding out.</summary>
    const float TouchMargin = 0.1f;
    /// <summary>Agents further apart in height stand on different floors.</summary>
    const float SameFloorHeight = 1f;

    // Each agent's place and whether it takes part, read once a step: fifty guards make thousands of pair looks.
    Vector3[] places = new Vector3[16];
    bool[] active = new bool[16];
    bool[] rooted = new bool[16];
    float[] radii = new float[16];
    // Whether each agent stands (of itself or crowded out), kept beside the agents' own flags while crowding out.
    bool[] standing = new bool[16];
    int[] toLookRound = new int[16];
    int[] movers = new int[16];
    // Which agents a push moved this step, while their transforms wait for the step's end to be written.
    bool[] pushed = new bool[16];
    /// <summary>
    /// Crowds out by the plain sweep of every mover, round after round, and pushes apart by the loop that reads every
    /// place afresh: the same answers, for tests to hold the quick forms to.
    /// </summary>
    internal bool PlainForms;
    /// <summary>Judges the rooted sweep's pairs one at a time even where eight at a time would do: for tests.</summary>
    internal bool OneAtATime;
    /// <summary>
    /// Writes each push to the agent's transform at once, as the sweep over every agent on its own object may leave
    /// for the step's end: for tests.
    /// </summary>
    internal bool WritesAtOnce;
    /// <summary>
    /// Whether two agents may stand on one object. Then a push to one moves the other's place too, which a place kept
    /// for each agent would miss, so every push goes to the transform at once. Told by the world that holds the agents.
    /// </summary>
    internal bool AgentsShareObjects;
    // This step's rooted sweep keeps pushed places in its own arrays and writes the transforms at its end.
    bool keepsPlaces;
    readonly CrowdLanes lanes = new();
    bool UsesLanes => !PlainForms && !OneAtATime && CrowdLanes.Available;
    bool pushMeshKnown;
    float pushRadius;
    NavGrid? pushMesh;

    public void Step(List<NavAgent> agents, float seconds)
    {
        var n = agents.Count;
        if (n < 2) return;
        if (places.Length < n)
        {
            places = new Vector3[n * 2];
            active = new bool[n * 2];
            rooted = new bool[n * 2];
            radii = new float[n * 2];
            standing = new bool[n * 2];
            toLookRound = new int[n * 2];
            movers = new int[n * 2];
            pushed = new bool[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            var agent = agents[i];
            agent.IsCrowdedOut = false;
            active[i] = agent.IsActiveAndEnabled;
            agent.StandsOfItself = !active[i] || agent.OwnWish == Vector3.Zero;
            standing[i] = agent.StandsOfItself;
            places[i] = agent.Transform.Position;
            rooted[i] = agent.Transform.Parent == null;
            radii[i] = agent.Radius;
        }
        if (UsesLanes)
        {
            lanes.Fit(n);
            for (var i = 0; i < n; i++) lanes.Set(i, places[i], radii[i], active[i]);
        }
        if (PlainForms) CrowdOutRounds(agents);
        else CrowdOut(agents);
        pushMeshKnown = false;
        pushMesh = null;
        Separate(agents, seconds);
        pushMesh = null;
    }

    /// <summary>
    /// An agent's place now. A push moves only the pushed agent's object and what hangs below it, so the place kept
    /// for an agent at the top of its hierarchy holds until that agent is pushed; any other is read afresh.
    /// </summary>
    Vector3 PlaceOf(List<NavAgent> agents, int i) => rooted[i] ? places[i] : agents[i].Transform.Position;

    /// <summary>Agents whose spot standing agents fill stand too; a standing ring makes room for the next.</summary>
    /// <remarks>
    /// Whether a mover is crowded out depends only on places and destinations, which this does not change, and a
    /// mover that stands only ever lets more stand: so the agents that end up standing are the same in whatever order
    /// they are found. Each standing agent is looked round once, from a list of those still to look round, and only
    /// at the agents still moving: round a crowd that mostly stands, those are few.
    /// </remarks>
    void CrowdOut(List<NavAgent> agents)
    {
        var n = agents.Count;
        var pending = 0;
        var moving = 0;
        for (var j = 0; j < n; j++)
        {
            if (!active[j]) continue;
            if (standing[j]) toLookRound[pending++] = j;
            else movers[moving++] = j;
        }
        while (pending > 0 && moving > 0)
        {
            var j = toLookRound[--pending];
            var other = agents[j];
            var pj = places[j];
            var rj = radii[j];
            for (var k = 0; k < moving;)
            {
                var i = movers[k];
                if (!Touching(places[i], radii[i], pj, rj) || !SpotTaken(agents[i], other))
                {
                    k++;
                    continue;
                }
                agents[i].IsCrowdedOut = true;
                standing[i] = true;
                toLookRound[pending++] = i;
                // No longer a mover: the last one takes its slot and is looked at next.
                movers[k] = movers[--moving];
            }
        }
    }

    void CrowdOutRounds(List<NavAgent> agents)
    {
        var n = agents.Count;
        for (var round = 0; round < n; round++)
        {
            var changed = false;
            for (var i = 0; i < n; i++)
            {
                if (standing[i] || !active[i]) continue;
                for (var j = 0; j < n; j++)
                {
                    if (j == i || !active[j] || !standing[j]) continue;
                    if (!Touching(places[i], radii[i], places[j], radii[j]) || !SpotTaken(agents[i], agents[j])) continue;
                    agents[i].IsCrowdedOut = true;
                    standing[i] = true;
                    changed = true;
                    break;
                }
            }
            if (!changed) return;
        }
    }

    static bool Stands(NavAgent agent) => agent.StandsOfItself || agent.IsCrowdedOut;

    static bool Touching(Vector3 pa, float ra, Vector3 pb, float rb)
    {
        if (MathF.Abs(pa.Y - pb.Y) > SameFloorHeight) return false;
        var reach = ra + rb + TouchMargin;
        return FlatDistanceSquared(pa, pb) < reach * reach;
    }

    /// <summary>
    /// Whether the standing agent fills the mover's spot: it stands where the mover could not also stand within its
    /// stopping distance, or it stands for (or beside those at) the same destination.
    /// </summary>
    static bool SpotTaken(NavAgent mover, NavAgent standing)
    {
        var goal = mover.Destination;
        var cover = mover.Radius + standing.Radius + mover.StoppingDistance;
        if (FlatDistanceSquared(goal, standing.Transform.Position) < cover * cover) return true;
        var same = MathF.Max(mover.StoppingDistance, 0.05f);
        return !standing.IsHalted && FlatDistanceSquared(goal, standing.Destination) < same * same;
    }

    void Separate(List<NavAgent> agents, float seconds)
    {
        var n = agents.Count;
        var most = PushSpeed * seconds;
        if (!PlainForms && AllRooted(n))
        {
            keepsPlaces = !WritesAtOnce && !AgentsShareObjects;
            if (!keepsPlaces)
            {
                SeparateRooted(agents, most);
                return;
            }
            Array.Clear(pushed, 0, n);
            SeparateRooted(agents, most);
            keepsPlaces = false;
            // Each pushed agent's transform takes the place its last push left it at, once.
            for (var i = 0; i < n; i++)
                if (pushed[i]) agents[i].Transform.Position = places[i];
            return;
        }
        for (var i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            for (var j = i + 1; j < n; j++)
            {
                if (!active[j]) continue;
                var pa = PlaceOf(agents, i);
                var pb = PlaceOf(agents, j);
                if (MathF.Abs(pa.Y - pb.Y) > SameFloorHeight) continue;
                var apart = radii[i] + radii[j];
                var d2 = FlatDistanceSquared(pa, pb);
                if (d2 >= apart * apart) continue;
                PushApart(agents, i, j, pa, pb, d2, apart, most);
            }
        }
    }

    bool AllRooted(int n)
    {
        for (var i = 0; i < n; i++)
            if (active[i] && !rooted[i]) return false;
        return true;
    }

    /// <summary>
    /// The same pairs in the same order as the plain loop, when every agent that takes part is at the top of its
    /// hierarchy: then each agent's kept place changes only with its own pushes, and the row's own place is read once
    /// and again after each push instead of for every other agent.
    /// </summary>
    void SeparateRooted(List<NavAgent> agents, float most)
    {
        var n = agents.Count;
        if (UsesLanes)
        {
            SeparateRootedByLanes(agents, most);
            return;
        }
        var at = places.AsSpan(0, n);
        var on = active.AsSpan(0, n);
        var reach = radii.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            if (!on[i]) continue;
            var pa = at[i];
            var ra = reach[i];
            for (var j = i + 1; j < n; j++)
            {
                if (!on[j]) continue;
                var pb = at[j];
                if (MathF.Abs(pa.Y - pb.Y) > SameFloorHeight) continue;
                var apart = ra + reach[j];
                var d2 = FlatDistanceSquared(pa, pb);
                if (d2 >= apart * apart) continue;
                if (keepsPlaces) PushApartKept(agents, i, j, pa, pb, d2, apart, most);
                else PushApart(agents, i, j, pa, pb, d2, apart, most);
                pa = at[i];
            }
        }
    }

    /// <summary>
    /// The rooted sweep with the pairs of each row judged eight at a time: the first pair found is pushed apart as the
    /// one-at-a-time loop pushes it, and the row goes on from the agent after it with the row's place read again.
    /// </summary>
    void SeparateRootedByLanes(List<NavAgent> agents, float most)
    {
        var n = agents.Count;
        for (var i = 0; i < n; i++)
        {
            if (!active[i]) continue;
            var pa = places[i];
            var ra = radii[i];
            for (var j = i + 1; j < n;)
            {
                var bits = lanes.Overlapping(j, n, pa, ra, SameFloorHeight);
                if (bits == 0)
                {
                    j += 8;
                    continue;
                }
                var k = j + System.Numerics.BitOperations.TrailingZeroCount(bits);
                var pb = places[k];
                if (keepsPlaces) PushApartKept(agents, i, k, pa, pb, FlatDistanceSquared(pa, pb), ra + radii[k], most);
                else PushApart(agents, i, k, pa, pb, FlatDistanceSquared(pa, pb), ra + radii[k], most);
                pa = places[i];
                j = k + 1;
            }
        }
    }

    // Kept out of the loop above, which then keeps its locals in registers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void PushApart(List<NavAgent> agents, int i, int j, Vector3 pa, Vector3 pb, float d2, float apart, float most)
    {
        var a = agents[i];
        var b = agents[j];
        var (toA, toB) = Pushes(i, j, pa, pb, d2, apart, most, Stands(a), Stands(b));
        Push(a, toA);
        places[i] = a.Transform.Position;
        Push(b, toB);
        places[j] = b.Transform.Position;
        if (UsesLanes)
        {
            lanes.Move(i, places[i]);
            lanes.Move(j, places[j]);
        }
    }

    /// <summary>
    /// The push above for agents each at the top of its hierarchy and on an object of its own: an agent's transform
    /// then holds just the place kept for it, so the pushes move the kept places, and the transforms are written once
    /// at the step's end instead of at every push. Whether an agent stands is the flag kept beside it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void PushApartKept(List<NavAgent> agents, int i, int j, Vector3 pa, Vector3 pb, float d2, float apart, float most)
    {
        var (toA, toB) = Pushes(i, j, pa, pb, d2, apart, most, standing[i], standing[j]);
        // The lanes hold the places too; one that stands and so is not pushed keeps its lanes as they are.
        if (PushKept(agents, i, toA) && UsesLanes) lanes.Move(i, places[i]);
        if (PushKept(agents, j, toB) && UsesLanes) lanes.Move(j, places[j]);
    }

    /// <summary>
    /// How far two overlapping agents are pushed apart: the one on its way makes room for the one that stands;
    /// alike, they share it. Neither moves more than <paramref name="most"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    (Vector3 ToA, Vector3 ToB) Pushes(int i, int j, Vector3 pa, Vector3 pb, float d2, float apart, float most,
        bool aStands, bool bStands)
    {
        var d = MathF.Sqrt(d2);
        var away = d > 1e-4f ? new Vector3(pb.X - pa.X, 0f, pb.Z - pa.Z) / d : Spread(i, j);
        var overlap = apart - d;
        var aShare = aStands == bStands ? 0.5f : aStands ? 0f : 1f;
        return (-away * MathF.Min(overlap * aShare, most), away * MathF.Min(overlap * (1f - aShare), most));
    }

    bool PushKept(List<NavAgent> agents, int i, Vector3 delta)
    {
        if (delta.LengthSquared() < 1e-12f) return false;
        var radius = radii[i];
        if (!pushMeshKnown || radius != pushRadius)
        {
            pushRadius = radius;
            pushMesh = agents[i].Scene.Navigation.MeshFor(radius)?.Grid;
            pushMeshKnown = true;
        }
        var mesh = pushMesh;
        var from = places[i];
        places[i] = mesh != null ? mesh.Move(from, delta) : from + delta;
        pushed[i] = true;
        return true;
    }

    /// <summary>A direction for two agents on the very same spot, different for each pair.</summary>
    static Vector3 Spread(int i, int j)
    {
        var angle = (i * 31 + j * 17) * 2.39996323f;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    void Push(NavAgent agent, Vector3 delta)
    {
        if (delta.LengthSquared() < 1e-12f) return;
        // Pushes move agents only, so the mesh for a radius stays the one of the step's first push with it.
        if (!pushMeshKnown || agent.Radius != pushRadius)
        {
            pushRadius = agent.Radius;
            pushMesh = agent.Scene.Navigation.MeshFor(agent.Radius)?.Grid;
            pushMeshKnown = true;
        }
        var mesh = pushMesh;
        var from = agent.Transform.Position;
        agent.Transform.Position = mesh != null ? mesh.Move(from, delta) : from + delta;
    }

    static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }
}
