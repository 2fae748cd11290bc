using System.Numerics;
using System.Runtime.CompilerServices;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// The broad phase of colliders that do not move: a uniform grid over the ground plane (x, z), each cell listing the
/// colliders whose bounds touch it. Built once from its members and again only when members are added, removed or
/// reshaped; switching a member off and on only flips its flag. The grid owns its membership: which colliders are
/// filed in it, where each sits in the built arrays, and the pose each had when the grid was built.
/// </summary>
/// <remarks>
/// Queries read compact per-member arrays (bounds, flags) before the shapes, and reach into the collider's object
/// only for the layer of a candidate that passed the geometric test. Boxes that stand square to the world axes are
/// their own bounds, so their tests end at the bounds.
/// </remarks>
internal sealed class StaticGrid
{
    const int MaxCells = 1 << 16;

    readonly List<Collider> members = new();
    readonly StaticOverlapIndex overlaps;
    readonly HashSet<Collider> filed = new();
    /// <summary>Item index of each member as of the last build.</summary>
    readonly Dictionary<Collider, int> built = new();
    ShapeData[] shapes = [];

    public StaticGrid(PhysicsWorld world) => overlaps = new StaticOverlapIndex(world);

    Bounds[] bounds = [];
    int[] serials = [];
    bool[] active = [];
    bool[] square = [];
    Collider[] items = [];
    SceneObject[] owners = [];
    long[] poseKeys = [];
    int[] stamps = [];
    int[] cellStart = [];
    int[] cellItems = [];
    float cellSize = 1f;
    float minX, minZ;
    int nx, nz;
    int stamp;
    bool dirty = true;

    readonly record struct Bounds(Vector3 Min, Vector3 Max);

    public IReadOnlyList<Collider> Members => members;

    public bool Contains(Collider c) => filed.Contains(c);

    public void Add(Collider c)
    {
        if (!filed.Add(c)) return;
        members.Add(c);
        dirty = true;
    }

    public void Remove(Collider c)
    {
        if (!filed.Remove(c)) return;
        members.Remove(c);
        dirty = true;
    }

    public void MarkDirty() => dirty = true;

    /// <summary>A member was switched on or off.</summary>
    public void Refresh(Collider c)
    {
        if (dirty || !built.TryGetValue(c, out var i)) return;
        active[i] = c.InWorld;
        overlaps.Switched(i);
    }

    /// <summary>
    /// Whether the member's shape or any transform above it changed since the grid was built around it (or it has
    /// not been built around it yet).
    /// </summary>
    public bool MovedSinceBuilt(Collider c) => !built.TryGetValue(c, out var i) || PhysicsWorld.PoseKeyOf(c) != poseKeys[i];

    /// <summary>
    /// Appends the switched-on members that moved since the grid was built, last member first. Call on a built grid.
    /// </summary>
    public void FindMoved(List<Collider> into)
    {
        for (var i = items.Length - 1; i >= 0; i--)
        {
            var c = items[i];
            if (c.InWorld && PhysicsWorld.PoseKeyOf(c) != poseKeys[i]) into.Add(c);
        }
    }

    /// <summary>The stored world shape of a member by its item index.</summary>
    public ref readonly ShapeData Shape(int index) => ref shapes[index];
    public Collider Item(int index) => items[index];

    public void EnsureBuilt()
    {
        if (!dirty) return;
        dirty = false;
        overlaps.Invalidate();
        var n = members.Count;
        shapes = new ShapeData[n];
        bounds = new Bounds[n];
        serials = new int[n];
        active = new bool[n];
        square = new bool[n];
        items = new Collider[n];
        owners = new SceneObject[n];
        poseKeys = new long[n];
        stamps = new int[n];
        stamp = 0;
        built.Clear();
        if (n == 0) { nx = nz = 0; cellStart = [0]; cellItems = []; return; }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < n; i++)
        {
            var c = members[i];
            items[i] = c;
            owners[i] = c.SceneObject;
            shapes[i] = ShapeData.Of(c);
            built[c] = i;
            poseKeys[i] = PhysicsWorld.PoseKeyOf(c);
            bounds[i] = new Bounds(shapes[i].Min, shapes[i].Max);
            serials[i] = c.Serial;
            active[i] = c.InWorld;
            square[i] = IsSquare(shapes[i]);
            min = Vector3.Min(min, shapes[i].Min);
            max = Vector3.Max(max, shapes[i].Max);
        }
        var width = MathF.Max(max.X - min.X, 0.01f);
        var depth = MathF.Max(max.Z - min.Z, 0.01f);
        // About one collider per cell, never more cells than the cap allows.
        cellSize = Math.Clamp(MathF.Sqrt(width * depth / n), 0.5f, 16f);
        while ((long)Cells(width) * Cells(depth) > MaxCells) cellSize *= 1.5f;
        minX = min.X;
        minZ = min.Z;
        nx = Cells(width);
        nz = Cells(depth);

        cellStart = new int[nx * nz + 1];
        for (var i = 0; i < n; i++)
        {
            CellRange(bounds[i].Min, bounds[i].Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) cellStart[z * nx + x + 1]++;
        }
        for (var c = 0; c < nx * nz; c++) cellStart[c + 1] += cellStart[c];
        cellItems = new int[cellStart[nx * nz]];
        var fill = new int[nx * nz];
        for (var i = 0; i < n; i++)
        {
            CellRange(bounds[i].Min, bounds[i].Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var c = z * nx + x;
                    cellItems[cellStart[c] + fill[c]++] = i;
                }
        }
    }

    /// <summary>A box whose axes are the world axes (in some order and sign) fills its bounds exactly.</summary>
    static bool IsSquare(in ShapeData s)
    {
        if (s.Kind != ShapeKind.Box) return false;
        static bool Unit(Vector3 a) => MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.999999f;
        return Unit(s.AxisX) && Unit(s.AxisY) && Unit(s.AxisZ);
    }

    int Cells(float extent) => Math.Max(1, (int)MathF.Ceiling(extent / cellSize));

    void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - minX) / cellSize), 0, nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - minZ) / cellSize), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - minX) / cellSize), 0, nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - minZ) / cellSize), 0, nz - 1);
    }

    int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        return stamp;
    }

    /// <summary>
    /// Walks the cells under the ray in order and keeps the nearest hit closer than <paramref name="bestDistance"/>;
    /// stops as soon as a hit lies within the cells already walked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, int layerMask, ref float bestDistance, ref Vector3 bestNormal, ref Collider? bestCollider)
    {
        EnsureBuilt();
        if (nx == 0) return false;
        var maxX = minX + nx * cellSize;
        var maxZ = minZ + nz * cellSize;
        float t0 = 0f, t1 = bestDistance;
        if (!Clip(origin.X, direction.X, minX, maxX, ref t0, ref t1) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref t0, ref t1)) return false;

        var inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var start = origin + direction * t0;
        var ix = Math.Clamp((int)MathF.Floor((start.X - minX) / cellSize), 0, nx - 1);
        var iz = Math.Clamp((int)MathF.Floor((start.Z - minZ) / cellSize), 0, nz - 1);
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        var tMaxX = direction.X != 0f ? (minX + (ix + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) * inverse.X : float.PositiveInfinity;
        var tMaxZ = direction.Z != 0f ? (minZ + (iz + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) * inverse.Z : float.PositiveInfinity;
        var tDeltaX = direction.X != 0f ? cellSize * MathF.Abs(inverse.X) : float.PositiveInfinity;
        var tDeltaZ = direction.Z != 0f ? cellSize * MathF.Abs(inverse.Z) : float.PositiveInfinity;

        var s = NextStamp();
        var found = false;
        while (true)
        {
            var cell = iz * nx + ix;
            for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
            {
                var i = cellItems[k];
                if (stamps[i] == s) continue;
                stamps[i] = s;
                if (!active[i]) continue;
                ref readonly var b = ref bounds[i];
                if (!RayBounds(origin, inverse, b.Min, b.Max, bestDistance, out var enter, out var axis, out var inside)) continue;
                float d;
                Vector3 normal;
                if (square[i])
                {
                    // A ray that starts inside a collider does not hit it.
                    if (inside) continue;
                    d = enter;
                    normal = axis == 0 ? new Vector3(-MathF.Sign(direction.X), 0, 0)
                        : axis == 1 ? new Vector3(0, -MathF.Sign(direction.Y), 0) : new Vector3(0, 0, -MathF.Sign(direction.Z));
                }
                else if (!ShapeTests.Raycast(shapes[i], origin, direction, bestDistance, out d, out normal) || d >= bestDistance) continue;
                if ((layerMask & (1 << owners[i].Layer)) == 0) continue;
                bestDistance = d;
                bestNormal = normal;
                bestCollider = items[i];
                found = true;
            }
            var exit = MathF.Min(tMaxX, tMaxZ);
            if (bestDistance <= exit || exit > t1) return found;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; if ((uint)ix >= (uint)nx) return found; }
            else { iz += stepZ; tMaxZ += tDeltaZ; if ((uint)iz >= (uint)nz) return found; }
        }
    }

    static float Inverse(float d) => d != 0f ? 1f / d : (BitConverter.SingleToInt32Bits(d) < 0 ? float.NegativeInfinity : float.PositiveInfinity);

    /// <summary>Slab test of a ray against bounds: the entry distance and axis, and whether the origin is inside.</summary>
    static bool RayBounds(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance, out float enter, out int axis, out bool inside)
    {
        enter = float.NegativeInfinity;
        axis = 0;
        inside = false;
        var exit = float.PositiveInfinity;
        if (!Slab(origin.X, inverse.X, min.X, max.X, 0, ref enter, ref exit, ref axis)) return false;
        if (!Slab(origin.Y, inverse.Y, min.Y, max.Y, 1, ref enter, ref exit, ref axis)) return false;
        if (!Slab(origin.Z, inverse.Z, min.Z, max.Z, 2, ref enter, ref exit, ref axis)) return false;
        inside = enter < 0f;
        return exit >= 0f && enter <= maxDistance;
    }

    static bool Slab(float o, float inverse, float min, float max, int index, ref float enter, ref float exit, ref int axis)
    {
        if (float.IsInfinity(inverse)) return o >= min && o <= max;
        var a = (min - o) * inverse;
        var b = (max - o) * inverse;
        if (a > b) (a, b) = (b, a);
        if (a > enter) { enter = a; axis = index; }
        if (b < exit) exit = b;
        return enter <= exit;
    }

    static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Appends every switched-on member on the mask that overlaps the sphere, in creation order.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        EnsureBuilt();
        if (!overlaps.IsBuilt) overlaps.Build(shapes, serials, items, owners, active);
        overlaps.Overlap(center, radius, layerMask, results, shapes);
    }

    /// <summary>Appends the item index of every switched-on member whose bounds touch the given bounds.</summary>
    public void QueryBounds(Vector3 min, Vector3 max, List<int> results)
    {
        var touching = new BoundsFilter(this, min, max, results);
        WalkBounds(min, max, ref touching);
    }

    /// <summary>Judges each switched-on member under the cells of a bounds walk.</summary>
    interface IBoundsVisitor
    {
        void Visit(int index);
    }

    readonly struct BoundsFilter(StaticGrid grid, Vector3 min, Vector3 max, List<int> results) : IBoundsVisitor
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Visit(int i)
        {
            ref readonly var b = ref grid.bounds[i];
            if (b.Min.X > max.X || b.Max.X < min.X || b.Min.Y > max.Y || b.Max.Y < min.Y
                || b.Min.Z > max.Z || b.Max.Z < min.Z) return;
            results.Add(i);
        }
    }

    /// <summary>
    /// The walk over the cells under some bounds for the bounds query (sphere overlaps go to the overlap tiles): each
    /// switched-on member filed in those cells is handed to the visitor once, in cell order.
    /// </summary>
    void WalkBounds<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, IBoundsVisitor
    {
        EnsureBuilt();
        if (nx == 0) return;
        CellRange(min, max, out var x0, out var z0, out var x1, out var z1);
        var s = NextStamp();
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * nx + x;
                for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    var i = cellItems[k];
                    if (stamps[i] == s) continue;
                    stamps[i] = s;
                    if (active[i]) visitor.Visit(i);
                }
            }
    }
}
