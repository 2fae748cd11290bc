using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// The crowd's places, radii and switches one array per value, so that the pairs a row of agents makes are judged
/// eight at a time: which of the next eight agents stand on the row's floor closer than their two radii. Each lane
/// does the one-pair test's own arithmetic, so the same pairs come out.
/// </summary>
internal sealed class CrowdLanes
{
    float[] xs = new float[24], ys = new float[24], zs = new float[24], radii = new float[24];
    uint[] on = new uint[24];

    public static bool Available => Vector256.IsHardwareAccelerated;

    /// <summary>Room for <paramref name="count"/> agents and the eight lanes past the last, which stay switched off.</summary>
    public void Fit(int count)
    {
        if (xs.Length >= count + 8) return;
        var size = count * 2 + 8;
        xs = new float[size]; ys = new float[size]; zs = new float[size]; radii = new float[size];
        on = new uint[size];
    }

    public void Set(int i, Vector3 place, float radius, bool active)
    {
        Move(i, place);
        radii[i] = radius;
        on[i] = active ? uint.MaxValue : 0u;
    }

    public void Move(int i, Vector3 place)
    {
        xs[i] = place.X;
        ys[i] = place.Y;
        zs[i] = place.Z;
    }

    /// <summary>
    /// As bits, which of agents <paramref name="j"/> to <paramref name="j"/> + 7 (below <paramref name="count"/>)
    /// take part, stand within <paramref name="sameFloor"/> of the height of <paramref name="pa"/>, and are closer to
    /// it on the ground than their radius and <paramref name="ra"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Overlapping(int j, int count, Vector3 pa, float ra, float sameFloor)
    {
        var x = Vector256.Create(xs.AsSpan(j, 8));
        var y = Vector256.Create(ys.AsSpan(j, 8));
        var z = Vector256.Create(zs.AsSpan(j, 8));
        var apart = Vector256.Create(ra) + Vector256.Create(radii.AsSpan(j, 8));
        var dx = x - Vector256.Create(pa.X);
        var dz = z - Vector256.Create(pa.Z);
        var d2 = dx * dx + dz * dz;
        var off = Vector256.GreaterThan(Vector256.Abs(Vector256.Create(pa.Y) - y), Vector256.Create(sameFloor))
            | Vector256.GreaterThanOrEqual(d2, apart * apart);
        var pairs = Vector256.AndNot(Vector256.Create(on.AsSpan(j, 8)).AsSingle(), off);
        var bits = pairs.ExtractMostSignificantBits();
        return count - j < 8 ? bits & ((1u << (count - j)) - 1u) : bits;
    }
}
