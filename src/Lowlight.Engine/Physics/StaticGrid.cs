using System.Numerics;

namespace Lowlight.Engine;

/// <summary>
/// The broad phase of colliders that do not move: a uniform grid over the ground plane (x, z), each cell listing the
/// colliders whose bounds touch it. Built once from its members and again only when members are added or removed;
/// switching a member off and on only flags it.
/// </summary>
internal sealed class StaticGrid
{
    const int MaxCells = 1 << 16;

    readonly List<Collider> members = new();
    ShapeData[] shapes = [];
    Collider[] items = [];
    int[] stamps = [];
    int[] cellStart = [];
    int[] cellItems = [];
    float cellSize = 1f;
    float minX, minZ;
    int nx, nz;
    int stamp;
    bool dirty = true;

    public int Count => members.Count;
    public IReadOnlyList<Collider> Members => members;

    public void Add(Collider c)
    {
        members.Add(c);
        dirty = true;
    }

    public void Remove(Collider c)
    {
        if (members.Remove(c)) dirty = true;
    }

    public void MarkDirty() => dirty = true;

    /// <summary>The stored world shape of a member by its item index.</summary>
    public ref readonly ShapeData Shape(int index) => ref shapes[index];
    public Collider Item(int index) => items[index];

    public void EnsureBuilt()
    {
        if (!dirty) return;
        dirty = false;
        var n = members.Count;
        shapes = new ShapeData[n];
        items = new Collider[n];
        stamps = new int[n];
        stamp = 0;
        if (n == 0) { nx = nz = 0; cellStart = [0]; cellItems = []; return; }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < n; i++)
        {
            items[i] = members[i];
            shapes[i] = ShapeData.Of(members[i]);
            members[i].Shape = shapes[i];
            members[i].GridIndex = i;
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
            CellRange(shapes[i].Min, shapes[i].Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) cellStart[z * nx + x + 1]++;
        }
        for (var c = 0; c < nx * nz; c++) cellStart[c + 1] += cellStart[c];
        cellItems = new int[cellStart[nx * nz]];
        var fill = new int[nx * nz];
        for (var i = 0; i < n; i++)
        {
            CellRange(shapes[i].Min, shapes[i].Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var c = z * nx + x;
                    cellItems[cellStart[c] + fill[c]++] = i;
                }
        }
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

        var start = origin + direction * t0;
        var ix = Math.Clamp((int)MathF.Floor((start.X - minX) / cellSize), 0, nx - 1);
        var iz = Math.Clamp((int)MathF.Floor((start.Z - minZ) / cellSize), 0, nz - 1);
        var stepX = direction.X > 0f ? 1 : -1;
        var stepZ = direction.Z > 0f ? 1 : -1;
        var tMaxX = BoundaryT(origin.X, direction.X, minX + (ix + (stepX > 0 ? 1 : 0)) * cellSize);
        var tMaxZ = BoundaryT(origin.Z, direction.Z, minZ + (iz + (stepZ > 0 ? 1 : 0)) * cellSize);
        var tDeltaX = direction.X != 0f ? cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        var tDeltaZ = direction.Z != 0f ? cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;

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
                var c = items[i];
                if (!c.InWorld || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
                if (ShapeTests.Raycast(shapes[i], origin, direction, bestDistance, out var d, out var normal) && d < bestDistance)
                {
                    bestDistance = d;
                    bestNormal = normal;
                    bestCollider = c;
                    found = true;
                }
            }
            var exit = MathF.Min(tMaxX, tMaxZ);
            if (bestDistance <= exit || exit > t1) return found;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; if ((uint)ix >= (uint)nx) return found; }
            else { iz += stepZ; tMaxZ += tDeltaZ; if ((uint)iz >= (uint)nz) return found; }
        }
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

    static float BoundaryT(float o, float d, float boundary) => d != 0f ? (boundary - o) / d : float.PositiveInfinity;

    /// <summary>Appends every switched-on member on the mask that overlaps the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        EnsureBuilt();
        if (nx == 0) return;
        var r = new Vector3(radius);
        CellRange(center - r, center + r, out var x0, out var z0, out var x1, out var z1);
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
                    var c = items[i];
                    if (!c.InWorld || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
                    ref readonly var shape = ref shapes[i];
                    var nearest = Vector3.Clamp(center, shape.Min, shape.Max);
                    if ((nearest - center).LengthSquared() > radius * radius) continue;
                    if (ShapeTests.OverlapsSphere(shape, center, radius)) results.Add(c);
                }
            }
    }

    /// <summary>Appends the item index of every switched-on member whose bounds touch the given bounds.</summary>
    public void QueryBounds(Vector3 min, Vector3 max, List<int> results)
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
                    ref readonly var shape = ref shapes[i];
                    if (!items[i].InWorld) continue;
                    if (shape.Min.X > max.X || shape.Max.X < min.X || shape.Min.Y > max.Y || shape.Max.Y < min.Y
                        || shape.Min.Z > max.Z || shape.Max.Z < min.Z) continue;
                    results.Add(i);
                }
            }
    }
}
