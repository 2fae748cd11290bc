using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>A trigger volume and another collider overlapping it; the key orders pairs by the two creation serials.</summary>
internal readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other)
{
    public static long KeyOf(Collider trigger, Collider other) => ((long)trigger.Serial << 32) | (uint)other.Serial;
    public static int TriggerSerial(long key) => (int)(key >> 32);
    public static int OtherSerial(long key) => (int)key;
}

/// <summary>
/// Finds a physics step's overlapping (trigger, other) pairs in which at least one side moves, already in key order:
/// by the trigger's creation order, then the other's.
/// </summary>
/// <remarks>
/// Fifty guards round one player make five thousand pairs a step, and sorting them cost more than the rest of the
/// frame. So each moving trigger's row comes out in order by itself: the moving colliders are taken in creation
/// order, and the still colliders its bounds touch, a handful, are sorted and merged in. Only the pairs whose trigger
/// stands still (a door's volume round a moving guard) are sorted; there are few of them. Each overlap of two moving
/// colliders is tested once a step, with the two shapes in the order the world lists them, as the rows read it twice.
/// A pair is its key alone, and <see cref="ColliderOf"/> gives its colliders back: thousands of plain numbers a step
/// are cheaper to write and compare than as many pairs of references.
/// Only the pairs someone listens to are made (<see cref="SceneObject.TriggerInterestOf"/>): a guard's eyes care for
/// the player alone, so its sphere is tested against the player's colliders, not against the forty-nine other guards.
/// </remarks>
internal sealed class TriggerPairFinder
{
    readonly PhysicsWorld world;
    // The moving colliders by creation serial, and each one's place in the world's list.
    Collider[] order = new Collider[16];
    int[] listPlace = new int[16];
    int count;
    // For moving colliders i and j (order indices): whether they make a trigger pair; both halves filled.
    // touching[i * count + j]: moving trigger i makes a pair with moving collider j.
    bool[] touching = new bool[256];
    Brief[] brief = new Brief[16];
    // The order indices of the triggers that listen to any collider, and of those that listen to one object.
    int[] anyPlaces = new int[16];
    int[] onePlaces = new int[16];
    // Each partner object named this step, with the order indices of its moving colliders (members[starts[p]..]).
    readonly List<SceneObject> partners = new();
    readonly List<int> partnerStarts = new();
    readonly List<int> members = new();
    readonly List<bool> partnerHasStill = new();
    readonly List<int> candidates = new();
    // The still colliders that the trigger at hand overlaps, sorted by serial before its row is written.
    readonly List<Collider> still = new();
    // Every collider a key was made of, by serial; a destroyed one is let go (see Forget).
    Collider?[] bySerial = new Collider?[64];
    long[] rows = new long[64];
    int rowsCount;
    long[] fromStill = new long[16];
    int fromStillCount;
    long[] merged = new long[64];

    public TriggerPairFinder(PhysicsWorld world) => this.world = world;

    /// <summary>The collider of a serial in a key of this step or a live pair; null once it was destroyed.</summary>
    public Collider? ColliderOf(int serial) => bySerial[serial];

    /// <summary>A destroyed collider is never in a pair again.</summary>
    public void Forget(Collider c)
    {
        if (c.Serial < bySerial.Length) bySerial[c.Serial] = null;
    }

    /// <summary>This step's pairs as keys, sorted; valid until the next call.</summary>
    public ReadOnlySpan<long> Find()
    {
        TakeOrder();
        MarkTouching();
        rowsCount = 0;
        fromStillCount = 0;
        var solids = world.StaticSolids;
        var triggers = world.StaticTriggers;
        for (var i = 0; i < count; i++)
        {
            var a = order[i];
            if (!a.InWorld) continue;
            ref readonly var shape = ref a.Shape;
            ref readonly var wants = ref brief[i];
            still.Clear();

            candidates.Clear();
            triggers.QueryBounds(shape.Min, shape.Max, candidates);
            foreach (var index in candidates)
                if (ShapeTests.Overlaps(shape, triggers.Shape(index))) AddStill(a, wants, triggers.Item(index));

            if (wants.Interest == TriggerInterest.None) continue;
            // A partner without still colliders of its own has no pair among the solids.
            if (wants.Interest == TriggerInterest.Any || partnerHasStill[wants.PartnerIndex])
            {
                candidates.Clear();
                solids.QueryBounds(shape.Min, shape.Max, candidates);
                foreach (var index in candidates)
                    if (ShapeTests.Overlaps(shape, solids.Shape(index))) AddStill(a, wants, solids.Item(index));
            }

            PhysicsWorld.SortBySerial(still);
            WriteRow(i, wants);
        }
        if (fromStillCount == 0) return rows.AsSpan(0, rowsCount);
        Array.Sort(fromStill, 0, fromStillCount);
        return Merge();
    }

    /// <summary>A moving collider overlaps a still one: a pair for whichever of the two is a trigger listening to the other.</summary>
    void AddStill(Collider moving, in Brief wants, Collider standing)
    {
        Note(standing);
        if (Wants(wants.Interest, wants.Partner, standing)) still.Add(standing);
        if (!standing.IsTrigger) return;
        var interest = standing.SceneObject.TriggerInterestOf(out var partner);
        if (!Wants(interest, partner, moving)) return;
        if (fromStillCount == fromStill.Length) Array.Resize(ref fromStill, fromStillCount * 2);
        fromStill[fromStillCount++] = TriggerPair.KeyOf(standing, moving);
    }

    static bool Wants(TriggerInterest interest, SceneObject? partner, Collider other) =>
        interest == TriggerInterest.Any || (interest == TriggerInterest.One && other.SceneObject == partner);

    /// <summary>The moving trigger's pairs: the moving colliders it touches in order, the still ones merged in.</summary>
    void WriteRow(int i, in Brief trigger)
    {
        var high = (long)order[i].Serial << 32;
        // A trigger listening to one object can touch only that object's colliders: its row is read from those.
        var from = 0;
        var to = count;
        if (trigger.Interest == TriggerInterest.One)
        {
            from = partnerStarts[trigger.PartnerIndex];
            to = partnerStarts[trigger.PartnerIndex + 1];
        }
        var span = to - from;
        // Room for the whole row at once: one check instead of one per pair.
        if (rows.Length < rowsCount + span + still.Count) Array.Resize(ref rows, (rowsCount + span + still.Count) * 2);
        var k = 0;
        var row = i * count;
        for (var m = from; m < to; m++)
        {
            var j = trigger.Interest == TriggerInterest.One ? members[m] : m;
            if (!touching[row + j]) continue;
            var serial = order[j].Serial;
            while (k < still.Count && still[k].Serial < serial) rows[rowsCount++] = high | (uint)still[k++].Serial;
            rows[rowsCount++] = high | (uint)serial;
        }
        while (k < still.Count) rows[rowsCount++] = high | (uint)still[k++].Serial;
    }

    /// <summary>The world's moving colliders by serial; the list is nearly in that order already.</summary>
    void TakeOrder()
    {
        var moving = world.Moving;
        var n = moving.Count;
        if (order.Length < n)
        {
            order = new Collider[n * 2];
            listPlace = new int[n * 2];
        }
        // Let go of colliders that left the list, so that a destroyed one is not kept alive here.
        if (count > n) Array.Clear(order, n, count - n);
        count = n;
        for (var p = 0; p < n; p++)
        {
            var c = moving[p];
            Note(c);
            var j = p - 1;
            while (j >= 0 && order[j].Serial > c.Serial)
            {
                order[j + 1] = order[j];
                listPlace[j + 1] = listPlace[j];
                j--;
            }
            // Written only when it changes: most steps the order is the last step's.
            if (order[j + 1] != c) order[j + 1] = c;
            listPlace[j + 1] = p;
        }
    }

    void Note(Collider c)
    {
        if (c.Serial >= bySerial.Length) Array.Resize(ref bySerial, Math.Max(c.Serial + 1, bySerial.Length * 2));
        if (bySerial[c.Serial] != c) bySerial[c.Serial] = c;
    }

    /// <summary>Tests each moving trigger against the moving colliders it listens to, not moving together with it.</summary>
    /// <remarks>
    /// Fifty guards' spheres make thousands of tests a step, nearly all of them plain: the bounds apart, or the two
    /// shapes' middles well within reach. Those are settled from a compact copy of each collider; only the few near
    /// the edge take the full shape test, so every answer is the full test's own.
    /// </remarks>
    void MarkTouching()
    {
        var cells = count * count;
        if (touching.Length < cells) touching = new bool[cells * 2];
        if (brief.Length < count)
        {
            brief = new Brief[count * 2];
            anyPlaces = new int[count * 2];
            onePlaces = new int[count * 2];
        }
        Array.Clear(touching, 0, cells);
        partners.Clear();
        partnerStarts.Clear();
        members.Clear();
        partnerHasStill.Clear();
        var anyCount = 0;
        var oneCount = 0;
        for (var i = 0; i < count; i++)
        {
            var c = order[i];
            var interest = TriggerInterest.None;
            SceneObject? partner = null;
            var partnerIndex = -1;
            if (c.IsTrigger && c.InWorld)
            {
                interest = c.SceneObject.TriggerInterestOf(out partner);
                if (interest == TriggerInterest.Any) anyPlaces[anyCount++] = i;
                else if (interest == TriggerInterest.One)
                {
                    partnerIndex = partners.IndexOf(partner!);
                    if (partnerIndex < 0)
                    {
                        partnerIndex = partners.Count;
                        partners.Add(partner!);
                    }
                    onePlaces[oneCount++] = i;
                }
            }
            brief[i] = new Brief(c, interest, partner, partnerIndex);
        }
        TakePartnerMembers();

        // The triggers that listen to any collider: each two moving colliders tested once, as the lower one's turn
        // comes. A collider that is not such a trigger meets those triggers only.
        var nextAny = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref brief[i];
            while (nextAny < anyCount && anyPlaces[nextAny] <= i) nextAny++;
            if (!a.InWorld) continue;
            if (a.Interest == TriggerInterest.Any)
                for (var j = i + 1; j < count; j++) Mark(i, j, a);
            else
                for (var t = nextAny; t < anyCount; t++) Mark(i, anyPlaces[t], a);
        }

        // The triggers that listen to one object: tested against that object's moving colliders alone.
        for (var t = 0; t < oneCount; t++)
        {
            var i = onePlaces[t];
            ref readonly var a = ref brief[i];
            var end = partnerStarts[a.PartnerIndex + 1];
            for (var m = partnerStarts[a.PartnerIndex]; m < end; m++)
            {
                var j = members[m];
                if (j == i || !brief[j].InWorld) continue;
                // Asked from the lower place, as the loop above asks it.
                if (j < i ? Touch(j, i, brief[j]) : Touch(i, j, a)) touching[i * count + j] = true;
            }
        }
    }

    /// <summary>Each partner's moving colliders in order, and whether it has still ones too.</summary>
    void TakePartnerMembers()
    {
        for (var p = 0; p < partners.Count; p++)
        {
            var partner = partners[p];
            partnerStarts.Add(members.Count);
            for (var j = 0; j < count; j++)
                if (brief[j].Object == partner) members.Add(j);
            var hasStill = false;
            var components = partner.ComponentList;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is Collider c && c.InWorld && !c.IsMoving) hasStill = true;
            partnerHasStill.Add(hasStill);
        }
        partnerStarts.Add(members.Count);
    }

    /// <summary>Moving colliders i and j touch, and i listens to any collider: i's pair, and j's if it does too.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Mark(int i, int j, in Brief a)
    {
        if (!Touch(i, j, a)) return;
        if (a.Interest == TriggerInterest.Any) touching[i * count + j] = true;
        if (brief[j].Interest == TriggerInterest.Any) touching[j * count + i] = true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Touch(int i, int j, in Brief a)
    {
        ref readonly var b = ref brief[j];
        if (!b.InWorld || a.Owner == b.Owner) return false;
        if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y
            || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z) return false;
        return Brief.SurelyTouch(a, b) || FullTest(i, j);
    }

    bool FullTest(int i, int j) => listPlace[i] < listPlace[j]
        ? ShapeTests.Overlaps(order[i].Shape, order[j].Shape)
        : ShapeTests.Overlaps(order[j].Shape, order[i].Shape);

    /// <summary>What the pair test reads of a moving collider, side by side with the others'.</summary>
    readonly struct Brief
    {
        public readonly Vector3 Min, Max, Middle;
        public readonly float Reach, Slack;
        public readonly bool InWorld, Round;
        /// <summary>For a trigger, which colliders it listens to; None for a collider that is not one.</summary>
        public readonly TriggerInterest Interest;
        public readonly int PartnerIndex;
        public readonly SceneObject? Owner, Partner;
        public readonly SceneObject Object;

        public Brief(Collider c, TriggerInterest interest, SceneObject? partner, int partnerIndex)
        {
            ref readonly var s = ref c.Shape;
            Min = s.Min;
            Max = s.Max;
            InWorld = c.InWorld;
            Interest = interest;
            Partner = partner;
            PartnerIndex = partnerIndex;
            Object = c.SceneObject;
            Owner = c.Owner;
            Round = s.Kind != ShapeKind.Box;
            Middle = (s.SegmentA + s.SegmentB) * 0.5f;
            Reach = s.Radius;
            // Far more than the rounding of the full test at these coordinates, so a pair called sure is sure.
            var size = MathF.Max(MathF.Max(MathF.Abs(Middle.X), MathF.Abs(Middle.Y)), MathF.Abs(Middle.Z));
            Slack = 1e-4f * (1f + size + s.Radius + Vector3.Distance(s.SegmentA, s.SegmentB));
        }

        /// <summary>
        /// Two spheres or capsules whose middles lie well within their two radii: the nearest points of the two
        /// segments are no further apart than the middles are.
        /// </summary>
        public static bool SurelyTouch(in Brief a, in Brief b)
        {
            if (!a.Round || !b.Round) return false;
            var reach = a.Reach + b.Reach - a.Slack - b.Slack;
            return reach > 0f && Vector3.DistanceSquared(a.Middle, b.Middle) <= reach * reach;
        }
    }

    ReadOnlySpan<long> Merge()
    {
        var total = rowsCount + fromStillCount;
        if (merged.Length < total) merged = new long[total * 2];
        int r = 0, s = 0, m = 0;
        while (r < rowsCount || s < fromStillCount)
        {
            if (s >= fromStillCount || (r < rowsCount && rows[r] < fromStill[s])) merged[m++] = rows[r++];
            else merged[m++] = fromStill[s++];
        }
        return merged.AsSpan(0, total);
    }
}
