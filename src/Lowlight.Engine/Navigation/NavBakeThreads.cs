namespace Lowlight.Engine.Navigation;

/// <summary>
/// How widely a bake spreads its loops over the cores: a large mesh over all of them, a small one on the calling
/// thread alone, where waiting on the other threads (busy elsewhere, often) would cost more than the work.
/// </summary>
internal static class NavBakeThreads
{
    /// <summary>Cells from which a mesh counts as large.</summary>
    public const int LargeMesh = 100_000;

    static readonly ParallelOptions Wide = new();
    static readonly ParallelOptions Alone = new() { MaxDegreeOfParallelism = 1 };

    public static ParallelOptions For(int cells) => cells >= LargeMesh ? Wide : Alone;
}
