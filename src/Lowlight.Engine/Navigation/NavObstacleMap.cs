using System.Numerics;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// The obstacles' true footprints on the ground plane, bucketed so that a point or a straight leg finds the few
/// within an agent's radius of it. The cells round every distance to a cell; this answers how near a point or a leg
/// really comes to a box, so that paths keep the agent's radius where the cells alone would let a leg brush a corner.
/// </summary>
/// <remarks>
/// Each obstacle is listed in every bucket that its footprint, grown by the agent radius and a margin, overlaps:
/// whatever lies that near a point is listed in that point's bucket. An obstacle counts at a floor height when it stands
/// in the agent's height band there, as in the bake. The floor's own edge is left to the cells.
/// </remarks>
internal sealed class NavObstacleMap
{
    /// <summary>Edge of a bucket in world units: a few boxes of a cluttered room each.</summary>
    const float BucketSize = 1f;

    readonly Footprint[] footprints;
    readonly int[] bucketStart;
    readonly int[] bucketItems;
    readonly float minX, minZ;
    readonly int bx, bz;

    public float Radius { get; }

    public NavObstacleMap(IReadOnlyList<ShapeData> obstacles, float radius, Vector2 min, Vector2 max)
    {
        Radius = radius;
        minX = min.X - radius - NearMargin;
        minZ = min.Y - radius - NearMargin;
        bx = Math.Clamp((int)MathF.Ceiling((max.X - min.X + 2f * (radius + NearMargin)) / BucketSize), 1, 4096);
        bz = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y + 2f * (radius + NearMargin)) / BucketSize), 1, 4096);
        footprints = new Footprint[obstacles.Count];
        var counts = new int[bx * bz + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[bx * bz] : null;
            for (var i = 0; i < obstacles.Count; i++)
            {
                if (pass == 0) footprints[i] = Footprint.Of(obstacles[i]);
                var o = obstacles[i];
                var reach = radius + NearMargin;
                Range(o.Min.X - reach, o.Max.X + reach, minX, bx, out var x0, out var x1);
                Range(o.Min.Z - reach, o.Max.Z + reach, minZ, bz, out var z0, out var z1);
                for (var z = z0; z <= z1; z++)
                    for (var x = x0; x <= x1; x++)
                    {
                        var b = z * bx + x;
                        if (fill == null) counts[b + 1]++;
                        else bucketItems![bucketStart![b] + fill[b]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (var b = 0; b < bx * bz; b++) counts[b + 1] += counts[b];
                bucketStart = counts;
                bucketItems = new int[counts[bx * bz]];
            }
        }
        bucketStart ??= counts;
        bucketItems ??= [];
    }

    static void Range(float lo, float hi, float origin, int count, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((lo - origin) / BucketSize), 0, count - 1);
        last = Math.Clamp((int)MathF.Floor((hi - origin) / BucketSize), 0, count - 1);
    }

    int BucketOf(Vector2 p)
    {
        var x = (int)MathF.Floor((p.X - minX) / BucketSize);
        var z = (int)MathF.Floor((p.Y - minZ) / BucketSize);
        return (uint)x < (uint)bx && (uint)z < (uint)bz ? z * bx + x : -1;
    }

    /// <summary>
    /// The nearest point of an obstacle standing at this floor height, and its distance, for obstacles within the
    /// radius and <see cref="NearMargin"/> of <paramref name="p"/>; false when none is that near.
    /// </summary>
    public bool Nearest(Vector2 p, float floorY, out Vector2 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        var b = BucketOf(p);
        if (b < 0) return false;
        for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
        {
            ref readonly var f = ref footprints[bucketItems[k]];
            if (!f.StandsAt(floorY)) continue;
            var q = f.NearestPoint(p);
            var d = Vector2.Distance(p, q);
            if (d < distance)
            {
                distance = d;
                point = q;
            }
        }
        return distance < Radius + NearMargin;
    }

    /// <summary>How far beyond the radius <see cref="Nearest"/> still answers (obstacles are listed that far out).</summary>
    public const float NearMargin = 0.1f;

    /// <summary>The distance from a point to the nearest obstacle at this floor height, exact below the radius.</summary>
    public float Clearance(Vector2 p, float floorY) => Nearest(p, floorY, out _, out var d) ? d : float.PositiveInfinity;

    /// <summary>
    /// Whether the straight leg from a to b keeps at least <paramref name="least"/> (at most the radius) from every
    /// obstacle standing at either end's floor height. Walks the buckets under the leg in order.
    /// </summary>
    public bool Keeps(Vector2 a, Vector2 b, float floorA, float floorB, float least)
    {
        if (footprints.Length == 0) return true;
        var leastSquared = least * least;
        var ox = (a.X - minX) / BucketSize;
        var oz = (a.Y - minZ) / BucketSize;
        var dx = (b.X - minX) / BucketSize - ox;
        var dz = (b.Y - minZ) / BucketSize - oz;
        var ix = (int)MathF.Floor(ox);
        var iz = (int)MathF.Floor(oz);
        var ex = (int)MathF.Floor(ox + dx);
        var ez = (int)MathF.Floor(oz + dz);
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = dx != 0f ? (ix + (stepX > 0 ? 1 : 0) - ox) / dx : float.PositiveInfinity;
        var tMaxZ = dz != 0f ? (iz + (stepZ > 0 ? 1 : 0) - oz) / dz : float.PositiveInfinity;
        // Every bucket the leg touches, however it crosses corners: at most the two axes' counts and one more.
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        // A long wall lies in every bucket along it: the last few obstacles looked at are not looked at again.
        int recent0 = -1, recent1 = -1, recent2 = -1, recent3 = -1;
        while (guard-- > 0)
        {
            if ((uint)ix < (uint)bx && (uint)iz < (uint)bz)
            {
                var bucket = iz * bx + ix;
                for (var k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    var item = bucketItems[k];
                    if ((item == recent0) | (item == recent1) | (item == recent2) | (item == recent3)) continue;
                    ref readonly var f = ref footprints[item];
                    if (!f.Near(a, b, least)) continue;
                    if ((f.StandsAt(floorA) || f.StandsAt(floorB)) && f.SegmentDistanceSquared(a, b) < leastSquared) return false;
                    recent3 = recent2;
                    recent2 = recent1;
                    recent1 = recent0;
                    recent0 = item;
                }
            }
            if (ix == ex && iz == ez) return true;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
        }
        return true;
    }

    /// <summary>
    /// Where the straight leg from a to b passes nearest an obstacle standing at either end's floor height, among
    /// those within the radius (and the margin) of it: the point on the leg, the obstacle's point and their distance.
    /// </summary>
    public bool Closest(Vector2 a, Vector2 b, float floorA, float floorB, out Vector2 onLeg, out Vector2 onObstacle, out float distance)
    {
        onLeg = onObstacle = default;
        distance = float.PositiveInfinity;
        var reach = Radius + NearMargin;
        var least = reach * reach;
        Range(MathF.Min(a.X, b.X) - reach, MathF.Max(a.X, b.X) + reach, minX, bx, out var x0, out var x1);
        Range(MathF.Min(a.Y, b.Y) - reach, MathF.Max(a.Y, b.Y) + reach, minZ, bz, out var z0, out var z1);
        // Only for a leg that failed its check, about a cell or a few long: the buckets of its bounding box will do.
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var bucket = z * bx + x;
                for (var k = bucketStart[bucket]; k < bucketStart[bucket + 1]; k++)
                {
                    ref readonly var f = ref footprints[bucketItems[k]];
                    if (!f.Near(a, b, reach) || !(f.StandsAt(floorA) || f.StandsAt(floorB))) continue;
                    var d = f.SegmentDistanceSquared(a, b);
                    if (d >= least) continue;
                    least = d;
                    f.ClosestPair(a, b, out onLeg, out onObstacle);
                }
            }
        distance = MathF.Sqrt(least);
        return least < reach * reach;
    }

    /// <summary>
    /// A point near <paramref name="p"/> at least the radius from every obstacle: p pushed straight out from the
    /// nearest obstacle to <paramref name="margin"/> beyond the radius, a few times over where two are near. False
    /// when none is found that way.
    /// </summary>
    public bool PushOut(Vector2 p, float floorY, float margin, out Vector2 clear)
    {
        clear = p;
        for (var i = 0; i < 4; i++)
        {
            if (!Nearest(clear, floorY, out var q, out var d) || d >= Radius + margin * 0.5f) return true;
            if (d < 1e-5f) return false;
            // A hair beyond, so that the point passes the check it was pushed for.
            clear += (clear - q) / d * (Radius + margin - d + 1e-3f);
        }
        return Clearance(clear, floorY) >= Radius - 1e-3f;
    }

    /// <summary>An obstacle's footprint: an oriented rectangle (a tilted box by its bounding one) or a rounded segment.</summary>
    readonly struct Footprint
    {
        readonly Vector2 centre, axisX, axisZ, half;
        readonly Vector2 segmentA, segmentB;
        readonly float rounding, bottom, top;
        readonly bool rectangle;
        readonly Vector2 boundCentre;
        readonly float boundRadius;

        Footprint(Vector2 centre, Vector2 axisX, Vector2 axisZ, Vector2 half, Vector2 a, Vector2 b, float rounding, bool rectangle, float bottom, float top)
        {
            this.centre = centre;
            this.axisX = axisX;
            this.axisZ = axisZ;
            this.half = half;
            segmentA = a;
            segmentB = b;
            this.rounding = rounding;
            this.rectangle = rectangle;
            this.bottom = bottom;
            this.top = top;
            boundCentre = rectangle ? centre : (a + b) * 0.5f;
            boundRadius = rectangle ? half.Length() : Vector2.Distance(a, b) * 0.5f + rounding;
        }

        public static Footprint Of(in ShapeData o)
        {
            if (o.Kind == ShapeKind.Box && MathF.Abs(o.AxisY.Y) > 0.999f)
                return new Footprint(new Vector2(o.Center.X, o.Center.Z), Vector2.Normalize(new Vector2(o.AxisX.X, o.AxisX.Z)),
                    Vector2.Normalize(new Vector2(o.AxisZ.X, o.AxisZ.Z)), new Vector2(o.HalfExtents.X, o.HalfExtents.Z), default, default, 0f, true, o.Min.Y, o.Max.Y);
            if (o.Kind == ShapeKind.Box)
                return new Footprint(new Vector2(o.Min.X + o.Max.X, o.Min.Z + o.Max.Z) * 0.5f, Vector2.UnitX, Vector2.UnitY,
                    new Vector2(o.Max.X - o.Min.X, o.Max.Z - o.Min.Z) * 0.5f, default, default, 0f, true, o.Min.Y, o.Max.Y);
            return new Footprint(default, default, default, default, new Vector2(o.SegmentA.X, o.SegmentA.Z),
                new Vector2(o.SegmentB.X, o.SegmentB.Z), o.Radius, false, o.Min.Y, o.Max.Y);
        }

        /// <summary>Whether the leg comes within <paramref name="least"/> of the footprint's bounding circle.</summary>
        public bool Near(Vector2 a, Vector2 b, float least)
        {
            var reach = boundRadius + least;
            return Vector2.DistanceSquared(boundCentre, NearestOnSegment(boundCentre, a, b)) < reach * reach;
        }

        /// <summary>Whether it stands in the agent's height band over a floor at this height (as the bake counts it).</summary>
        public bool StandsAt(float floorY) => top > floorY + NavGrid.StepHeight && bottom < floorY + NavGrid.AgentHeight;

        Vector2 Local(Vector2 p)
        {
            var d = p - centre;
            return new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisZ));
        }

        public Vector2 NearestPoint(Vector2 p)
        {
            if (rectangle)
            {
                var l = Vector2.Clamp(Local(p), -half, half);
                return centre + axisX * l.X + axisZ * l.Y;
            }
            var onSegment = NearestOnSegment(p, segmentA, segmentB);
            var away = p - onSegment;
            var length = away.Length();
            return length <= rounding ? p : onSegment + away * (rounding / length);
        }

        public float SegmentDistanceSquared(Vector2 a, Vector2 b)
        {
            if (rectangle)
            {
                var la = Local(a);
                var lb = Local(b);
                if (CrossesRectangle(la, lb, half)) return 0f;
                var least = MathF.Min(OutsideSquared(la, half), OutsideSquared(lb, half));
                least = MathF.Min(least, Vector2.DistanceSquared(half, NearestOnSegment(half, la, lb)));
                least = MathF.Min(least, Vector2.DistanceSquared(-half, NearestOnSegment(-half, la, lb)));
                var flip = new Vector2(half.X, -half.Y);
                least = MathF.Min(least, Vector2.DistanceSquared(flip, NearestOnSegment(flip, la, lb)));
                least = MathF.Min(least, Vector2.DistanceSquared(-flip, NearestOnSegment(-flip, la, lb)));
                return least;
            }
            var gap = MathF.Max(MathF.Sqrt(SegmentSegmentSquared(a, b, segmentA, segmentB)) - rounding, 0f);
            return gap * gap;
        }

        /// <summary>The nearest pair of points of a leg that does not cross the footprint and of the footprint.</summary>
        public void ClosestPair(Vector2 a, Vector2 b, out Vector2 onLeg, out Vector2 onFootprint)
        {
            var leg = a;
            var footprint = NearestPoint(a);
            var best = Vector2.DistanceSquared(leg, footprint);
            Try(b, NearestPoint(b), ref leg, ref footprint, ref best);
            if (rectangle)
            {
                for (var i = 0; i < 4; i++)
                {
                    var corner = centre + axisX * (i % 2 == 0 ? half.X : -half.X) + axisZ * (i < 2 ? half.Y : -half.Y);
                    Try(NearestOnSegment(corner, a, b), corner, ref leg, ref footprint, ref best);
                }
            }
            else
            {
                var p = NearestOnSegment(segmentA, a, b);
                Try(p, NearestPoint(p), ref leg, ref footprint, ref best);
                p = NearestOnSegment(segmentB, a, b);
                Try(p, NearestPoint(p), ref leg, ref footprint, ref best);
            }
            onLeg = leg;
            onFootprint = footprint;
        }

        static void Try(Vector2 leg, Vector2 footprint, ref Vector2 bestLeg, ref Vector2 bestFootprint, ref float best)
        {
            var d = Vector2.DistanceSquared(leg, footprint);
            if (d >= best) return;
            best = d;
            bestLeg = leg;
            bestFootprint = footprint;
        }

        static float OutsideSquared(Vector2 p, Vector2 half) => Vector2.Max(Vector2.Abs(p) - half, Vector2.Zero).LengthSquared();

        static bool CrossesRectangle(Vector2 a, Vector2 b, Vector2 half)
        {
            float t0 = 0f, t1 = 1f;
            var d = b - a;
            return Slab(a.X, d.X, half.X, ref t0, ref t1) && Slab(a.Y, d.Y, half.Y, ref t0, ref t1);
        }

        static bool Slab(float origin, float direction, float extent, ref float t0, ref float t1)
        {
            if (MathF.Abs(direction) < 1e-12f) return origin >= -extent && origin <= extent;
            var ta = (-extent - origin) / direction;
            var tb = (extent - origin) / direction;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            return t0 <= t1;
        }

        static float SegmentSegmentSquared(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            if (SegmentsCross(a, b, c, d)) return 0f;
            return MathF.Min(MathF.Min(Vector2.DistanceSquared(a, NearestOnSegment(a, c, d)), Vector2.DistanceSquared(b, NearestOnSegment(b, c, d))),
                MathF.Min(Vector2.DistanceSquared(c, NearestOnSegment(c, a, b)), Vector2.DistanceSquared(d, NearestOnSegment(d, a, b))));
        }

        static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
            var d1 = Cross(b - a, c - a);
            var d2 = Cross(b - a, d - a);
            var d3 = Cross(d - c, a - c);
            var d4 = Cross(d - c, b - c);
            return d1 * d2 < 0f && d3 * d4 < 0f;
        }
    }

    static Vector2 NearestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return a + ab * t;
    }
}
