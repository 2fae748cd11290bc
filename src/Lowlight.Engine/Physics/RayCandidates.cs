using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lowlight.Engine.Physics;

/// <summary>
/// The moving solids' bounds, one array per side, and the search of a ray's candidates among them: those whose bounds
/// the ray's span box meets and whose slabs the ray passes within its reach, sorted by where it enters them (by list
/// place among equal entries). Eight at a time where the processor can; the same candidates either way, as each
/// lane does the one-at-a-time test's own arithmetic.
/// </summary>
internal sealed class RayCandidates
{
    float[] minX = new float[16], minY = new float[16], minZ = new float[16];
    float[] maxX = new float[16], maxY = new float[16], maxZ = new float[16];
    float[] entries = new float[16];
    int[] order = new int[16];

    /// <summary>Tests one at a time, for tests to hold the eight-lane form to.</summary>
    internal bool OneAtATime;

    public float[] Entries => entries;
    public int[] Order => order;

    /// <summary>Room for <paramref name="count"/> bounds (and the lanes past the last); false when it had to grow, dropping what it held.</summary>
    public bool Fit(int count)
    {
        var lanes = (count + 7) & ~7;
        if (minX.Length >= lanes) return true;
        var size = lanes * 2;
        minX = new float[size]; minY = new float[size]; minZ = new float[size];
        maxX = new float[size]; maxY = new float[size]; maxZ = new float[size];
        entries = new float[size];
        order = new int[size];
        return false;
    }

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        minX[slot] = min.X; minY[slot] = min.Y; minZ[slot] = min.Z;
        maxX[slot] = max.X; maxY[slot] = max.Y; maxZ[slot] = max.Z;
    }

    /// <summary>Fills <see cref="Entries"/> and <see cref="Order"/> with the ray's candidates among the first <paramref name="count"/>; returns how many.</summary>
    public int Find(int count, in RaySpan span, Vector3 origin, Vector3 direction, Vector3 inverse, float reach, int[] layers, int layerMask)
    {
        var found = 0;
        var i = 0;
        if (!OneAtATime && Vector256.IsHardwareAccelerated)
        {
            for (; i < count; i += 8)
            {
                var lanes = Lanes(i, span, origin, direction, inverse, reach, out var entry);
                if (count - i < 8) lanes &= (1u << (count - i)) - 1u;
                while (lanes != 0)
                {
                    var lane = System.Numerics.BitOperations.TrailingZeroCount(lanes);
                    lanes &= lanes - 1u;
                    var at = i + lane;
                    if ((layerMask & (1 << layers[at])) != 0) Insert(ref found, entry.GetElement(lane), at);
                }
            }
            return found;
        }
        for (; i < count; i++)
        {
            if ((layerMask & (1 << layers[i])) == 0) continue;
            var min = new Vector3(minX[i], minY[i], minZ[i]);
            var max = new Vector3(maxX[i], maxY[i], maxZ[i]);
            if (span.MayMeet(min, max) && RayBounds.MayHit(min, max, origin, direction, inverse, reach, out var e)) Insert(ref found, e, i);
        }
        return found;
    }

    /// <summary>Kept sorted by entry, and by list place among equal entries, as they come.</summary>
    void Insert(ref int found, float entry, int at)
    {
        var k = found++;
        while (k > 0 && entries[k - 1] > entry)
        {
            entries[k] = entries[k - 1];
            order[k] = order[k - 1];
            k--;
        }
        entries[k] = entry;
        order[k] = at;
    }

    /// <summary>The lanes from <paramref name="i"/> on whose bounds the ray may hit, as bits, with where it enters each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    uint Lanes(int i, in RaySpan span, Vector3 origin, Vector3 direction, Vector3 inverse, float reach, out Vector256<float> entry)
    {
        var x0 = Vector256.Create(minX.AsSpan(i, 8));
        var y0 = Vector256.Create(minY.AsSpan(i, 8));
        var z0 = Vector256.Create(minZ.AsSpan(i, 8));
        var x1 = Vector256.Create(maxX.AsSpan(i, 8));
        var y1 = Vector256.Create(maxY.AsSpan(i, 8));
        var z1 = Vector256.Create(maxZ.AsSpan(i, 8));
        var ok = Vector256<float>.AllBitsSet;
        if (span.Bounded)
        {
            var lo = span.Lo;
            var hi = span.Hi;
            var outside = Vector256.LessThan(x1, Vector256.Create(lo.X)) | Vector256.GreaterThan(x0, Vector256.Create(hi.X))
                | Vector256.LessThan(z1, Vector256.Create(lo.Z)) | Vector256.GreaterThan(z0, Vector256.Create(hi.Z))
                | Vector256.LessThan(y1, Vector256.Create(lo.Y)) | Vector256.GreaterThan(y0, Vector256.Create(hi.Y));
            ok = Vector256.AndNot(ok, outside);
        }
        var t0 = Vector256<float>.Zero;
        var t1 = Vector256.Create(reach);
        Slab(origin.X, direction.X, inverse.X, x0, x1, ref t0, ref t1, ref ok);
        Slab(origin.Z, direction.Z, inverse.Z, z0, z1, ref t0, ref t1, ref ok);
        Slab(origin.Y, direction.Y, inverse.Y, y0, y1, ref t0, ref t1, ref ok);
        ok &= Vector256.LessThanOrEqual(t0, t1);
        entry = t0;
        return ok.ExtractMostSignificantBits();
    }

    /// <summary><see cref="RayBounds"/>' slab, lane by lane: the bounds grown past rounding, then cut by the ray.</summary>
    /// <remarks>
    /// The processor's own least and greatest. A lane whose entry or exit is not a number is turned away, as the
    /// one-at-a-time test turns it away, so no such entry is sorted; at worst a shape with a bound that is not a
    /// number goes on to the exact test, which such a shape never passes.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Slab(float o, float d, float inverse, Vector256<float> min, Vector256<float> max,
        ref Vector256<float> t0, ref Vector256<float> t1, ref Vector256<float> ok)
    {
        var grow = Vector256.Create(1e-3f) + Vector256.Create(1e-5f) * (Vector256.Create(MathF.Abs(o)) + Vector256.Abs(min) + Vector256.Abs(max));
        min -= grow;
        max += grow;
        var ov = Vector256.Create(o);
        if (MathF.Abs(d) < 1e-12f)
        {
            ok &= Vector256.GreaterThanOrEqual(ov, min) & Vector256.LessThanOrEqual(ov, max);
            return;
        }
        var inv = Vector256.Create(inverse);
        var a = (min - ov) * inv;
        var b = (max - ov) * inv;
        t0 = Vector256.MaxNative(t0, Vector256.MinNative(a, b));
        t1 = Vector256.MinNative(t1, Vector256.MaxNative(a, b));
    }
}
