namespace Lowlight.Engine.Navigation;

/// <summary>
/// Whether one subgoal's point sees another's, remembered from earlier paths on the same mesh. Paths round the same
/// boxes try the same pairs of corners again and again (more than half of the sight lines a level's paths walk were
/// walked before), and a sight line between two fixed points always comes out the same. A fixed table, one pair a
/// slot: a pair that lands on a taken slot takes it over, so nothing grows while paths are found.
/// </summary>
internal sealed class NavSightMemo
{
    // A slot holds (first << 31 | second) + 1, so that an empty slot (0) matches no pair, with the answer in the top bit.
    readonly ulong[] slots;
    readonly int mask;
    const ulong SeesBit = 1UL << 63;

    public NavSightMemo(int subgoals)
    {
        // About four slots a subgoal, between a thousand and 64 thousand (half a megabyte).
        var size = 1024;
        while (size < subgoals * 4 && size < 1 << 16) size <<= 1;
        slots = new ulong[size];
        mask = size - 1;
    }

    public int Slots => slots.Length;

    static ulong Key(int from, int to) => ((ulong)(uint)from << 31 | (uint)to) + 1;

    int SlotOf(int from, int to) => (int)(((uint)from * 0x9E3779B1u ^ (uint)to * 0x85EBCA77u) >> 7) & mask;

    /// <summary>Whether the sight line from subgoal <paramref name="from"/> to <paramref name="to"/> was remembered, and what it came to.</summary>
    public bool TryGet(int from, int to, out bool sees)
    {
        var slot = slots[SlotOf(from, to)];
        sees = (slot & SeesBit) != 0;
        return (slot & ~SeesBit) == Key(from, to);
    }

    public void Remember(int from, int to, bool sees) => slots[SlotOf(from, to)] = Key(from, to) | (sees ? SeesBit : 0);
}
