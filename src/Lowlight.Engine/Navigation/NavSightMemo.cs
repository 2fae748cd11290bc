namespace Lowlight.Engine.Navigation;

/// <summary>
/// What the legs between pairs of subgoals' points came to, remembered from earlier paths on the same mesh: whether
/// the first sees the second over the cells, and whether the leg keeps clear of the true obstacles. Paths round the
/// same boxes try the same pairs again and again (more than half of the sight lines a level's paths walk were walked
/// before), and a leg between two fixed points always comes out the same. A fixed table, one pair a slot: a pair
/// that lands on a taken slot takes it over, so nothing grows while paths are found.
/// </summary>
internal sealed class NavSightMemo
{
    // A slot holds (first << 30 | second) + 1 in its low 60 bits, so that an empty slot (0) matches no pair, and
    // above that, for each of the two questions, whether it was answered and the answer.
    readonly ulong[] slots;
    readonly int mask;
    const int PairBits = 60;
    const ulong PairMask = (1UL << PairBits) - 1;
    const ulong SightKnown = 1UL << 60, Sees = 1UL << 61, ClearKnown = 1UL << 62, KeepsClear = 1UL << 63;

    public NavSightMemo(int subgoals)
    {
        if (subgoals >= 1 << 30) throw new ArgumentOutOfRangeException(nameof(subgoals), subgoals, "too many subgoals to pair in a slot");
        // About four slots a subgoal, between a thousand and 64 thousand (half a megabyte).
        var size = 1024;
        while (size < subgoals * 4 && size < 1 << 16) size <<= 1;
        slots = new ulong[size];
        mask = size - 1;
    }

    static ulong Key(int from, int to) => ((ulong)(uint)from << 30 | (uint)to) + 1;

    int SlotOf(int from, int to) => (int)(((uint)from * 0x9E3779B1u ^ (uint)to * 0x85EBCA77u) >> 7) & mask;

    /// <summary>Whether the sight line from subgoal <paramref name="from"/> to <paramref name="to"/> was remembered, and what it came to.</summary>
    public bool TryGetSight(int from, int to, out bool sees) => TryGet(from, to, SightKnown, Sees, out sees);

    public void RememberSight(int from, int to, bool sees) => Remember(from, to, SightKnown, Sees, sees);

    /// <summary>Whether the clearance of the leg from subgoal <paramref name="from"/> to <paramref name="to"/> was remembered, and what it came to.</summary>
    public bool TryGetClear(int from, int to, out bool keeps) => TryGet(from, to, ClearKnown, KeepsClear, out keeps);

    public void RememberClear(int from, int to, bool keeps) => Remember(from, to, ClearKnown, KeepsClear, keeps);

    bool TryGet(int from, int to, ulong known, ulong yes, out bool answer)
    {
        var slot = slots[SlotOf(from, to)];
        answer = (slot & yes) != 0;
        return (slot & PairMask) == Key(from, to) && (slot & known) != 0;
    }

    void Remember(int from, int to, ulong known, ulong yes, bool answer)
    {
        ref var slot = ref slots[SlotOf(from, to)];
        var key = Key(from, to);
        // The pair's other answer stays when the slot is already its own.
        var kept = (slot & PairMask) == key ? slot & ~(known | yes) : key;
        slot = kept | known | (answer ? yes : 0);
    }
}
