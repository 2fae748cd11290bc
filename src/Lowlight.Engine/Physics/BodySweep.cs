using System.Numerics;

namespace Lowlight.Engine.Physics;

/// <summary>
/// Moves a capsule by a displacement in sub-steps of at most half its radius, pushing it out of every solid collider
/// after each sub-step. A sub-step never reaches past half the radius into a wall, so the push always goes back the
/// way the capsule came: it slides along walls and cannot pass through thin ones.
/// </summary>
internal static class BodySweep
{
    const int MaxSubSteps = 64;
    const int ResolveIterations = 4;
    const float Skin = 1e-5f;
    /// <summary>Contacts whose push would point more steeply than this (sine of the slope) count as floor or ceiling.</summary>
    const float MinHorizontal = 0.3f;

    /// <summary>The displacement the capsule can make, with pushes out of contacts included.</summary>
    public static Vector3 Move(PhysicsWorld world, Collider capsule, Vector3 motion)
    {
        PhysicsWorld.RefreshPose(capsule);
        var shape = capsule.Shape;
        var r = shape.Radius;
        var statics = world.SweepStatics;
        var movers = world.SweepMovers;
        Gather(world, capsule, shape, motion, statics, movers);
        if (statics.Count == 0 && movers.Count == 0) return motion;

        var length = motion.Length();
        var steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(0.01f, r * 0.5f)), 1, MaxSubSteps);
        var stepDelta = motion / steps;
        var offset = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            offset += stepDelta;
            offset += Resolve(world.StaticSolids, statics, movers, shape, offset);
        }
        return offset;
    }

    static void Gather(PhysicsWorld world, Collider capsule, in ShapeData shape, Vector3 motion, List<int> statics, List<Collider> movers)
    {
        statics.Clear();
        movers.Clear();
        var margin = new Vector3(shape.Radius + 0.01f);
        var min = Vector3.Min(shape.Min, shape.Min + motion) - margin;
        var max = Vector3.Max(shape.Max, shape.Max + motion) + margin;
        world.StaticSolids.QueryBounds(min, max, statics);
        foreach (var c in world.Moving)
        {
            if (c.IsTrigger || !c.InWorld || c.Owner == capsule.Owner) continue;
            // A body that moved earlier in this step has carried its colliders along.
            PhysicsWorld.RefreshPose(c);
            var b = c.Shape;
            if (b.Min.X > max.X || b.Max.X < min.X || b.Min.Y > max.Y || b.Max.Y < min.Y || b.Min.Z > max.Z || b.Max.Z < min.Z) continue;
            movers.Add(c);
        }
    }

    /// <summary>The push that takes the capsule, moved by <paramref name="offset"/>, out of what it overlaps.</summary>
    static Vector3 Resolve(StaticGrid grid, List<int> statics, List<Collider> movers, in ShapeData body, Vector3 offset)
    {
        var total = Vector3.Zero;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var pushed = false;
            var a = body.SegmentA + offset + total;
            var b = body.SegmentB + offset + total;
            // Movers first, walls last: a body caught between a closing door and a wall ends against the wall, never
            // inside it; the door may overlap it a step, and pushes again in the next.
            foreach (var c in movers)
            {
                var push = PushOut(a, b, body.Radius, c.Shape);
                if (push == Vector3.Zero) continue;
                total += push; a += push; b += push; pushed = true;
            }
            foreach (var index in statics)
            {
                var push = PushOut(a, b, body.Radius, grid.Shape(index));
                if (push == Vector3.Zero) continue;
                total += push; a += push; b += push; pushed = true;
            }
            if (!pushed) break;
        }
        return total;
    }

    /// <summary>The sideways displacement that separates the capsule (segment a-b, radius r) from a shape, or zero.</summary>
    static Vector3 PushOut(Vector3 a, Vector3 b, float r, in ShapeData other)
    {
        Vector3 onBody, onOther;
        float reach;
        if (other.Kind == ShapeKind.Box)
        {
            var distanceSquared = ShapeTests.SegmentToBoxDistanceSquared(a, b, other, out onBody, out onOther);
            if (distanceSquared >= (r - Skin) * (r - Skin)) return Vector3.Zero;
            if (distanceSquared < 1e-12f) return OutOfBox(onBody, r, other);
            reach = r;
        }
        else
        {
            ShapeTests.SegmentSegment(a, b, other.SegmentA, other.SegmentB, out onBody, out onOther);
            reach = r + other.Radius;
            var distanceSquared = (onBody - onOther).LengthSquared();
            if (distanceSquared >= (reach - Skin) * (reach - Skin)) return Vector3.Zero;
            if (distanceSquared < 1e-12f)
            {
                // Axis on axis: push away from the other's centre, or along x when even that coincides.
                var away = Horizontal(onBody - other.Center);
                var dir = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
                return dir * reach;
            }
        }
        var n = onBody - onOther;
        var d = n.Length();
        var h = Horizontal(n);
        var hl = h.Length();
        if (hl < MinHorizontal * d) return Vector3.Zero;
        // Moving sideways by x raises the distance by about x * hl / d.
        return h / hl * ((reach - d) * d / hl);
    }

    /// <summary>The capsule's axis lies inside the box: leave by the nearest side face.</summary>
    static Vector3 OutOfBox(Vector3 point, float r, in ShapeData box)
    {
        var local = box.ToBoxLocal(point);
        var best = float.PositiveInfinity;
        var push = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            var h = Horizontal(axis);
            var hl = h.Length();
            if (hl < MinHorizontal) continue;
            var half = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            var li = i == 0 ? local.X : i == 1 ? local.Y : local.Z;
            var plus = (half - li + r) / hl;
            var minus = (half + li + r) / hl;
            if (plus < best) { best = plus; push = h / hl * plus; }
            if (minus < best) { best = minus; push = -h / hl * minus; }
        }
        return push;
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
