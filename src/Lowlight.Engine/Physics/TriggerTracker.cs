namespace Lowlight.Engine;

/// <summary>
/// Trigger calls by pair sets: each physics step finds the overlapping (trigger, other) pairs in which at least one
/// side moves, and compares them with the pairs of the last step: new pairs enter, kept pairs stay, lost pairs leave.
/// </summary>
/// <remarks>
/// A collider that is switched off, goes inactive or is destroyed drops out of its pairs at once; their leave calls go
/// out at the start of the next physics step (so never while the time scale is 0), also to a trigger object that has
/// gone inactive meanwhile, so that counts kept by enter and leave calls stay balanced. Calls go out in the order of
/// the pair keys (trigger creation order, then the other's), so runs repeat exactly.
/// </remarks>
internal sealed class TriggerTracker
{
    readonly PhysicsWorld world;
    readonly Dictionary<long, Pair> live = new();
    // This step's pairs, sorted by their keys (kept apart, so that the sort compares plain numbers).
    Pair[] current = new Pair[64];
    long[] currentKeys = new long[64];
    int currentCount;
    List<Pair> previous = new();
    List<Pair> next = new();
    readonly List<Pair> pendingLeaves = new();
    readonly List<int> candidates = new();
    // Counts pairs dropped by colliders leaving the world: while it stands still, every pair of the last step is
    // still live, and the walk need not look each one up.
    int drops;
    int dropsSeen;

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    readonly record struct Pair(long Key, Collider Trigger, Collider Other);

    static long KeyOf(Collider trigger, Collider other) => ((long)trigger.Serial << 32) | (uint)other.Serial;

    /// <summary>A collider left the world: every pair it is in ends now, and its leave calls are queued.</summary>
    public void Drop(Collider c)
    {
        var keys = c.LivePairs;
        while (keys != null && keys.Count > 0)
        {
            var key = keys[^1];
            keys.RemoveAt(keys.Count - 1);
            if (!live.Remove(key, out var p)) continue;
            drops++;
            Forget(p);
            pendingLeaves.Add(p);
        }
    }

    void Forget(in Pair p)
    {
        p.Trigger.LivePairs?.Remove(p.Key);
        p.Other.LivePairs?.Remove(p.Key);
    }

    void Remember(in Pair p)
    {
        (p.Trigger.LivePairs ??= new List<long>()).Add(p.Key);
        (p.Other.LivePairs ??= new List<long>()).Add(p.Key);
    }

    public void Step()
    {
        FlushPendingLeaves();
        FindPairs();

        // Merge-walk last step's pairs with this step's, both sorted by key.
        int i = 0, j = 0;
        next.Clear();
        while (i < previous.Count || j < currentCount)
        {
            var takePrevious = j >= currentCount || (i < previous.Count && previous[i].Key < currentKeys[j]);
            var takeCurrent = i >= previous.Count || (j < currentCount && currentKeys[j] < previous[i].Key);
            if (takePrevious)
            {
                var p = previous[i++];
                if (live.Remove(p.Key))
                {
                    Forget(p);
                    SendLeave(p);
                }
                continue;
            }
            var pair = current[j++];
            var kept = !takeCurrent;
            if (kept) i++;
            if (!pair.Trigger.InWorld || !pair.Other.InWorld) continue;
            // A pair of the last step is live unless a collider left the world since; a new one is not live yet.
            if (kept && (drops == dropsSeen || live.ContainsKey(pair.Key)))
            {
                next.Add(pair);
                world.Scene.SendTriggerStay(pair.Trigger.SceneObject, pair.Other);
            }
            else
            {
                live.Add(pair.Key, pair);
                Remember(pair);
                next.Add(pair);
                world.Scene.SendTriggerEnter(pair.Trigger.SceneObject, pair.Other);
            }
        }
        // Pairs dropped by a call during this walk are no longer live.
        if (drops == dropsSeen) (previous, next) = (next, previous);
        else
        {
            previous.Clear();
            foreach (var p in next)
                if (live.ContainsKey(p.Key)) previous.Add(p);
        }
        // Leave calls below may drop more pairs; the next step looks those up.
        dropsSeen = drops;
        FlushPendingLeaves();
    }

    void FlushPendingLeaves()
    {
        for (var k = 0; k < pendingLeaves.Count; k++) SendLeave(pendingLeaves[k]);
        pendingLeaves.Clear();
    }

    void SendLeave(in Pair p)
    {
        var target = p.Trigger.SceneObject;
        if (target.ActiveInHierarchy) world.Scene.SendTriggerLeave(target, p.Other);
        else world.Scene.SendTriggerLeaveWhileInactive(target, p.Other);
    }

    /// <summary>Every overlapping pair with a trigger on at least one side and a moving collider on at least one side.</summary>
    void FindPairs()
    {
        currentCount = 0;
        var moving = world.Moving;
        var solids = world.StaticSolids;
        var triggers = world.StaticTriggers;
        for (var m = 0; m < moving.Count; m++)
        {
            var a = moving[m];
            if (!a.InWorld) continue;
            ref readonly var shape = ref a.Shape;

            candidates.Clear();
            triggers.QueryBounds(shape.Min, shape.Max, candidates);
            foreach (var index in candidates)
                if (ShapeTests.Overlaps(shape, triggers.Shape(index))) AddPairs(a, triggers.Item(index));

            if (a.IsTrigger)
            {
                candidates.Clear();
                solids.QueryBounds(shape.Min, shape.Max, candidates);
                foreach (var index in candidates)
                    if (ShapeTests.Overlaps(shape, solids.Shape(index))) AddPairs(a, solids.Item(index));
            }

            for (var n = m + 1; n < moving.Count; n++)
            {
                var b = moving[n];
                if (!b.InWorld || (!a.IsTrigger && !b.IsTrigger) || a.Owner == b.Owner) continue;
                if (ShapeTests.Overlaps(shape, b.Shape)) AddPairs(a, b);
            }
        }
        Array.Sort(currentKeys, current, 0, currentCount);
    }

    void AddPairs(Collider a, Collider b)
    {
        if (a.IsTrigger) Add(new Pair(KeyOf(a, b), a, b));
        if (b.IsTrigger) Add(new Pair(KeyOf(b, a), b, a));
    }

    void Add(in Pair pair)
    {
        if (currentCount == current.Length)
        {
            Array.Resize(ref current, currentCount * 2);
            Array.Resize(ref currentKeys, currentCount * 2);
        }
        current[currentCount] = pair;
        currentKeys[currentCount++] = pair.Key;
    }
}
