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
    readonly List<Pair> current = new();
    List<Pair> previous = new();
    List<Pair> next = new();
    readonly List<Pair> pendingLeaves = new();
    readonly List<int> candidates = new();
    // A cached delegate: sorting with an IComparer makes a new delegate on every call.
    static readonly Comparison<Pair> order = static (a, b) => a.Key.CompareTo(b.Key);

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
        while (i < previous.Count || j < current.Count)
        {
            var takePrevious = j >= current.Count || (i < previous.Count && previous[i].Key < current[j].Key);
            var takeCurrent = i >= previous.Count || (j < current.Count && current[j].Key < previous[i].Key);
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
            if (!takeCurrent) i++;
            if (!pair.Trigger.InWorld || !pair.Other.InWorld) continue;
            if (live.ContainsKey(pair.Key))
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
        previous.Clear();
        foreach (var p in next)
            if (live.ContainsKey(p.Key)) previous.Add(p);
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
        current.Clear();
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
        current.Sort(order);
    }

    void AddPairs(Collider a, Collider b)
    {
        if (a.IsTrigger) current.Add(new Pair(KeyOf(a, b), a, b));
        if (b.IsTrigger) current.Add(new Pair(KeyOf(b, a), b, a));
    }
}
