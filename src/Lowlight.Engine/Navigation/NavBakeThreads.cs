namespace Lowlight.Engine.Navigation;

/// <summary>
/// How widely a bake spreads its loops over the cores: a mesh of millions of cells over all of them, any smaller one
/// on the calling thread alone. Spread out, a bake of a million cells took two to three times the processor time of
/// the calling thread alone (the threads wait on each other and on the rest of the machine), and on a busy machine
/// little less time on the clock.
/// </summary>
internal static class NavBakeThreads
{
    /// <summary>Cells from which a mesh counts as large.</summary>
    public const int LargeMesh = 4_000_000;

    static readonly ParallelOptions Wide = new();
    static readonly ParallelOptions Alone = new() { MaxDegreeOfParallelism = 1 };

    /// <summary>
    /// False keeps every bake on its calling thread, however large: a benchmark then times the bake's processor time
    /// on the clock. Set only while no bake runs.
    /// </summary>
    internal static bool Spread { get; set; } = true;

    // Bakes started on this thread spread whatever their size: for checks that a spread bake gives what one on a
    // single thread does, without a mesh of millions of cells.
    [ThreadStatic] static bool spreadAnySize;

    /// <summary>Until disposed, bakes started on the calling thread spread over the cores however small.</summary>
    internal static IDisposable SpreadAnySize()
    {
        spreadAnySize = true;
        return new Scope();
    }

    sealed class Scope : IDisposable
    {
        public void Dispose() => spreadAnySize = false;
    }

    public static ParallelOptions For(int cells) => spreadAnySize || (Spread && cells >= LargeMesh) ? Wide : Alone;
}
