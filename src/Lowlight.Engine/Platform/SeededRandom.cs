namespace Lowlight.Engine.Platform;

/// <summary>Random numbers from a seed, so a run with the same seed and input is the same run.</summary>
public sealed class SeededRandom
{
    Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (float)random.NextDouble();
}
