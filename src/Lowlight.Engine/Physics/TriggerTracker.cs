using System.Runtime.CompilerServices;

namespace Lowlight.Engine.Physics;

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
    readonly TriggerPairFinder finder;
    readonly Dictionary<long, TriggerPair> live = new();
    // The last step's pair keys, sorted, and this step's as the walk keeps them.
    long[] previous = new long[64];
    int previousCount;
    long[] next = new long[64];
    int nextCount;
    readonly List<TriggerPair> pendingLeaves = new();
    // Counts pairs dropped by colliders leaving the world: while it stands still, every pair of the last step is
    // still live, and the walk need not look each one up.
    int drops;
    int dropsSeen;

    public TriggerTracker(PhysicsWorld world)
    {
        this.world = world;
        finder = new TriggerPairFinder(world);
    }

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
            Unlink(p);
            pendingLeaves.Add(p);
        }
    }

    static void Unlink(in TriggerPair p)
    {
        p.Trigger.LivePairs?.Remove(p.Key);
        p.Other.LivePairs?.Remove(p.Key);
    }

    static void Link(in TriggerPair p)
    {
        (p.Trigger.LivePairs ??= new List<long>()).Add(p.Key);
        (p.Other.LivePairs ??= new List<long>()).Add(p.Key);
    }

    public void Step()
    {
        FlushPendingLeaves();
        var current = finder.Find();

        // Merge-walk last step's pairs with this step's, both sorted by key. The walk keeps its arrays and counts in
        // locals: the calls it makes never touch them, and thousands of pairs a step read them.
        int i = 0, j = 0;
        if (next.Length < current.Length) next = new long[current.Length * 2];
        var last = previous;
        var lastCount = previousCount;
        var kept = next;
        var keptCount = 0;
        var scene = world.Scene;
        var rowSerial = 0;
        Collider? rowTrigger = null;
        while (i < lastCount || j < current.Length)
        {
            if (j >= current.Length || (i < lastCount && last[i] < current[j]))
            {
                EndIfLive(last[i++]);
                continue;
            }
            var key = current[j++];
            var before = i < lastCount && last[i] == key;
            if (before) i++;
            // A row's pairs share their trigger: looked up once a row. One that left the world meanwhile is caught
            // below as it would be looked up afresh, and a destroyed one left the world first.
            var triggerSerial = TriggerPair.TriggerSerial(key);
            if (triggerSerial != rowSerial)
            {
                rowSerial = triggerSerial;
                rowTrigger = finder.ColliderOf(triggerSerial);
            }
            var trigger = rowTrigger;
            var other = finder.ColliderOf(TriggerPair.OtherSerial(key));
            if (trigger == null || other == null || !trigger.InWorld || !other.InWorld) continue;
            kept[keptCount++] = key;
            // A pair of the last step is live unless a collider left the world since; a new one is not live yet.
            if (before && (drops == dropsSeen || live.ContainsKey(key))) scene.SendTriggerStay(trigger.SceneObject, other);
            else Begin(new TriggerPair(key, trigger, other));
        }
        nextCount = keptCount;
        (previous, next) = (next, previous);
        previousCount = nextCount;
        if (drops != dropsSeen)
        {
            // Pairs dropped by a call during this walk are no longer live.
            previousCount = 0;
            for (var k = 0; k < nextCount; k++)
                if (live.ContainsKey(previous[k])) previous[previousCount++] = previous[k];
        }
        // Leave calls below may drop more pairs; the next step looks those up.
        dropsSeen = drops;
        FlushPendingLeaves();
    }

    /// <summary>A destroyed collider: after its pairs have ended, the finder lets go of it.</summary>
    public void Forget(Collider c) => finder.Forget(c);

    // Entering and leaving are rare beside staying: kept out of the walk, which then keeps its locals in registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Begin(in TriggerPair pair)
    {
        live.Add(pair.Key, pair);
        Link(pair);
        world.Scene.SendTriggerEnter(pair.Trigger.SceneObject, pair.Other);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void EndIfLive(long key)
    {
        if (!live.Remove(key, out var pair)) return;
        Unlink(pair);
        SendLeave(pair);
    }

    void FlushPendingLeaves()
    {
        for (var k = 0; k < pendingLeaves.Count; k++) SendLeave(pendingLeaves[k]);
        pendingLeaves.Clear();
    }

    void SendLeave(in TriggerPair p)
    {
        var target = p.Trigger.SceneObject;
        if (target.ActiveInHierarchy) world.Scene.SendTriggerLeave(target, p.Other);
        else world.Scene.SendTriggerLeaveWhileInactive(target, p.Other);
    }
}
