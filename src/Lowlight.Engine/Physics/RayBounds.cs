using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lowlight.Engine.Physics;

/// <summary>
/// Whether a ray can reach a shape's bounding box at all, before the exact test: a guard's eye ray meets the bodies
/// of fifty guards round it, and most of them lie well off the ray.
/// </summary>
internal static class RayBounds
{
    /// <summary>
    /// Whether the ray, within <paramref name="maxDistance"/>, touches the shape's bounds grown by a millimetre and a
    /// little more far from the origin: so rounding never turns away a ray the exact test would let hit.
    /// </summary>
    /// <remarks>
    /// <paramref name="inverse"/> is 1 / <paramref name="direction"/>, worked out once for all of a ray's shapes.
    /// The slabs are cut across the floor first, where eye rays mostly pass a body by; the answer is the same in any
    /// order, as the bounds of the ray's span are only ever narrowed by exact maxima and minima.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool MayHit(in ShapeData s, Vector3 origin, Vector3 direction, Vector3 inverse, float maxDistance)
    {
        var t0 = 0f;
        var t1 = maxDistance;
        return Slab(origin.X, direction.X, inverse.X, s.Min.X, s.Max.X, ref t0, ref t1)
            && Slab(origin.Z, direction.Z, inverse.Z, s.Min.Z, s.Max.Z, ref t0, ref t1)
            && Slab(origin.Y, direction.Y, inverse.Y, s.Min.Y, s.Max.Y, ref t0, ref t1);
    }

    /// <summary>As <see cref="MayHit(in ShapeData, Vector3, Vector3, Vector3, float)"/> on bounds kept apart, telling also where the ray enters them grown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool MayHit(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, Vector3 inverse, float maxDistance, out float entry)
    {
        var t0 = 0f;
        var t1 = maxDistance;
        var may = Slab(origin.X, direction.X, inverse.X, min.X, max.X, ref t0, ref t1)
            && Slab(origin.Z, direction.Z, inverse.Z, min.Z, max.Z, ref t0, ref t1)
            && Slab(origin.Y, direction.Y, inverse.Y, min.Y, max.Y, ref t0, ref t1);
        entry = t0;
        return may;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float o, float d, float inverse, float min, float max, ref float t0, ref float t1)
    {
        var grow = 1e-3f + 1e-5f * (MathF.Abs(o) + MathF.Abs(min) + MathF.Abs(max));
        min -= grow;
        max += grow;
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) * inverse;
        var b = (max - o) * inverse;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}

/// <summary>
/// The box round a ray's span, grown far past rounding: a shape whose bounds lie outside it cannot meet the ray, which
/// four comparisons tell before the slabs are cut. An unbounded ray's span covers everything.
/// </summary>
internal readonly struct RaySpan
{
    readonly Vector3 lo, hi;
    readonly bool bounded;

    public RaySpan(Vector3 origin, Vector3 direction, float length)
    {
        bounded = length < 1e6f;
        if (!bounded)
        {
            lo = hi = default;
            return;
        }
        var end = origin + direction * length;
        var grow = new Vector3(1e-2f) + 1e-4f * (Vector3.Abs(origin) + Vector3.Abs(end));
        lo = Vector3.Min(origin, end) - grow;
        hi = Vector3.Max(origin, end) + grow;
    }

    public bool Bounded => bounded;
    public Vector3 Lo => lo;
    public Vector3 Hi => hi;

    public bool MayMeet(in ShapeData s) => MayMeet(s.Min, s.Max);

    public bool MayMeet(Vector3 min, Vector3 max) =>
        !bounded || !(max.X < lo.X || min.X > hi.X || max.Z < lo.Z || min.Z > hi.Z || max.Y < lo.Y || min.Y > hi.Y);
}
