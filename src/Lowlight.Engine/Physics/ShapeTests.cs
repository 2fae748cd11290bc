/*
 * Answers exact ray and overlap questions on the world-space shapes of ShapeData, holding no
 * state: each method works from its arguments alone. Raycast branches on the shape's kind, and the
 * capsule's ray test reuses the sphere's for its two caps. Overlaps compares bounding boxes first,
 * then asks one of three things: a separating axis for two boxes, the segment to box distance when
 * one is a box, the segment to segment distance otherwise. Spheres need no case of their own
 * there, since ShapeData stores them as a segment with both ends at the centre.
 */
using System.Numerics;

namespace Lowlight.Engine.Physics;

/// <summary>The narrow phase: rays, sphere overlaps and shape-against-shape overlaps on <see cref="ShapeData"/>.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Shared by unlike quantities: a direction component in RayBox, squared lengths elsewhere,
    /// where it means a segment about 0.00003 long. A change moves all of those limits together.
    /// </summary>
    const float Parallel = 1e-9f;

    /// <summary>
    /// The entry distance of a ray (unit direction) into the shape, within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in ShapeData s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have length 1, as RaySphere and RayCapsule leave its squared length
        // out of their quadratics. On a miss distance stays 0 and normal zero, so neither tells
        // anything unless the result is true.
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, direction, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, direction, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Cuts the ray by three pairs of faces in the box's own axes: it enters at the latest entry
    /// and leaves at the earliest exit. With half extents 1, from (-3, 0, 0) along +X, the X faces
    /// give 2 and 4 and the other axes are skipped, so it hits at 2 with normal -X.
    /// </summary>
    static bool RayBox(in ShapeData s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, s.AxisX), Vector3.Dot(direction, s.AxisY), Vector3.Dot(direction, s.AxisZ));
        var h = s.HalfExtents;
        // The surface counts as inside here, so a ray starting on a face misses.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Such a ray never crosses these two faces: it misses unless it already runs between
            // them, and dividing by di could give infinities or NaN.
            if (MathF.Abs(di) < Parallel)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            var entrySign = -1f;
            // A ray going down the axis meets the positive face first, so the two swap and the
            // normal turns positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); entrySign = 1f; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = entrySign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // No axis was cut if the direction is zero; a negative entry means the box lies behind the
        // origin.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Takes the smaller root of t² + 2bt + c = 0. A sphere of radius 1 five units ahead gives b =
    /// -5, c = 24, disc = 1 and so t = 4.
    /// </summary>
    static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        // Strict, unlike the box: a ray starting on the surface and heading inwards hits at
        // distance 0.
        if (c < 0f) return false;
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        // Rounding can bring t just below 0 when the origin lies on the surface.
        distance = MathF.Max(0f, t);
        normal = SafeNormalize(origin + direction * distance - center);
        return true;
    }

    static bool RayCapsule(in ShapeData s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var a = s.SegmentA;
        var b = s.SegmentB;
        var r = s.Radius;
        if ((origin - ClosestOnSegment(origin, a, b)).LengthSquared() < r * r) return false;

        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > Parallel)
        {
            // The side of the cylinder between the caps.
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            // The cylinder's quadratic is scaled by baba, which spares normalizing the axis. k2
            // falls to 0 as the ray turns along the axis, and then only the caps can be entered.
            var k2 = baba - bard * bard;
            if (k2 > Parallel)
            {
                var k1 = baba * Vector3.Dot(oa, direction) - baoa * bard;
                var k0 = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
                var disc = k1 * k1 - k2 * k0;
                if (disc >= 0f)
                {
                    var t = (-k1 - MathF.Sqrt(disc)) / k2;
                    // Place along the axis times its squared length: 0 at a, baba at b. A hit
                    // beyond either end belongs to a cap.
                    var y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        // Caps are tested as whole spheres: their inner halves lie within the cylinder, so the
        // least distance is still the true entry.
        if (RaySphere(a, r, origin, direction, float.PositiveInfinity, out var ta, out _) && ta < best) best = ta;
        if (baba > Parallel && RaySphere(b, r, origin, direction, float.PositiveInfinity, out var tb, out _) && tb < best) best = tb;
        if (best > maxDistance) return false;
        distance = best;
        var point = origin + direction * best;
        normal = SafeNormalize(point - ClosestOnSegment(point, a, b));
        return true;
    }

    public static bool OverlapsSphere(in ShapeData s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                // Measured in the box's own axes: a centre inside the box is at distance 0 exactly there, where the
                // closest point turned back into the world could miss it by a rounding (a radius-0 probe inside a
                // turned box would then touch nothing).
                var outside = Vector3.Max(Vector3.Abs(s.ToBoxLocal(center)) - s.HalfExtents, Vector3.Zero);
                return outside.LengthSquared() <= radius * radius;
            default:
                var reach = radius + s.Radius;
                return (ClosestOnSegment(center, s.SegmentA, s.SegmentB) - center).LengthSquared() <= reach * reach;
        }
    }

    /// <summary>Whether two shapes share any point (touching counts).</summary>
    public static bool Overlaps(in ShapeData a, in ShapeData b)
    {
        // The bounds enclose their shapes, so bounds apart settle it before the dearer tests.
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        // A sphere or capsule reaches the box when its inner segment comes within its radius; the
        // box must go in as the third argument.
        if (a.Kind == ShapeKind.Box) return SegmentToBoxDistanceSquared(b.SegmentA, b.SegmentB, a, out _, out _) <= b.Radius * b.Radius;
        if (b.Kind == ShapeKind.Box) return SegmentToBoxDistanceSquared(a.SegmentA, a.SegmentB, b, out _, out _) <= a.Radius * a.Radius;
        var reach = a.Radius + b.Radius;
        SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB, out var p, out var q);
        return (p - q).LengthSquared() <= reach * reach;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        var t = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        var n = 6;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                // Nearly parallel edges give a cross product of almost no length, whose direction
                // is mostly rounding, so n counts only the axes worth testing.
                if (c.LengthSquared() > 1e-8f) axes[n++] = c;
            }
        for (var i = 0; i < n; i++)
        {
            var axis = axes[i];
            var ra = ProjectedRadius(a, axis);
            var rb = ProjectedRadius(b, axis);
            if (MathF.Abs(Vector3.Dot(t, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half the box's shadow on the axis, times the axis's length. BoxBox can leave its cross
    /// products unnormalized because the centre distance is scaled alike.
    /// </summary>
    static float ProjectedRadius(in ShapeData box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    public static Vector3 ClosestOnBox(in ShapeData box, Vector3 point)
    {
        var l = box.ToBoxLocal(point);
        var h = box.HalfExtents;
        return box.FromBoxLocal(Vector3.Clamp(l, -h, h));
    }

    /// <summary>
    /// Projects p on the line and clamps to the ends; a segment too short to divide by counts as
    /// its point a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < Parallel) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// The least squared distance between a segment and a box, with the two closest points. The distance along the
    /// segment is convex, so a golden-section search on the segment parameter finds its minimum.
    /// </summary>
    public static float SegmentToBoxDistanceSquared(Vector3 a, Vector3 b, in ShapeData box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The square of this ratio is 1 minus itself, so one of the two probes lands where the
        // next pass needs it and each pass measures only one new point.
        const float ratio = 0.618034f;
        var ab = b - a;
        float lo = 0f, hi = 1f;
        if (ab.LengthSquared() > Parallel)
        {
            var x1 = hi - ratio * (hi - lo);
            var x2 = lo + ratio * (hi - lo);
            var f1 = PointBoxDistanceSquared(a + ab * x1, box);
            var f2 = PointBoxDistanceSquared(a + ab * x2, box);
            // 28 passes narrow the span to about 1.4 millionths of the segment.
            for (var i = 0; i < 28; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - ratio * (hi - lo); f1 = PointBoxDistanceSquared(a + ab * x1, box); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + ratio * (hi - lo); f2 = PointBoxDistanceSquared(a + ab * x2, box); }
            }
        }
        var t = (lo + hi) * 0.5f;
        // The ends themselves may be nearer than the search converged to.
        var best = PointBoxDistanceSquared(a + ab * t, box);
        var fa = PointBoxDistanceSquared(a, box);
        if (fa < best) { best = fa; t = 0f; }
        var fb = PointBoxDistanceSquared(b, box);
        if (fb < best) { best = fb; t = 1f; }
        onSegment = a + ab * t;
        onBox = ClosestOnBox(box, onSegment);
        return best;
    }

    /// <summary>
    /// Sums the squares of how far the point sticks out past each half extent, 0 for a point
    /// inside. With half extents 1, local (3, 0.5, 2) gives 4 + 0 + 1 = 5.
    /// </summary>
    static float PointBoxDistanceSquared(Vector3 point, in ShapeData box)
    {
        var l = box.ToBoxLocal(point);
        var h = box.HalfExtents;
        var dx = MathF.Max(MathF.Abs(l.X) - h.X, 0f);
        var dy = MathF.Max(MathF.Abs(l.Y) - h.Y, 0f);
        var dz = MathF.Max(MathF.Abs(l.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>The closest points of two segments (the classic clamped solution).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shrunk to points are taken first, as the later steps divide by a and e.
        if (a <= Parallel && e <= Parallel) { c1 = p1; c2 = p2; return; }
        if (a <= Parallel) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Parallel) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single nearest pair, so s starts at 0 and the steps
                // for t find a pair from there.
                s = denom > Parallel ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point to an end, so s is worked out again as that
                // end's projection on the first segment.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// A vector of no length gives up instead of NaN, as when a ray hits a sphere of radius 0 at
    /// its very centre.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }
}
