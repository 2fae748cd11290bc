using System.Numerics;
using Raylib_cs;
using Material = Lowlight.Engine.Rendering.Material;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The level's boxes that stand still, merged per material when a scene goes live (see <see cref="MergedBoxes"/>).
/// Still means: an opaque cube that does not move (see <see cref="Movers"/>) and is not under the camera. Every frame each
/// merged box is checked against what its renderer says now; one that moved, changed material, was switched off or
/// destroyed leaves its batch (which is merged again) and is drawn on its own from then on, so a merged scene
/// always draws exactly what an unmerged one would.
/// Each batch is cut into patches of the floor (see <see cref="MergedBoxes"/>), drawn nearest first so the depth
/// test spares the lighting of what nearer walls hide.
/// </summary>
public sealed unsafe class StaticBatches : IDisposable
{
    sealed class Batch
    {
        public readonly List<(MeshRenderer Renderer, Matrix4x4 World)> Boxes = new();
        public readonly List<(Mesh Mesh, Vector3 Min, Vector3 Max, MergedBoxes.PartKind Kind)> Meshes = new();
        public bool Dirty = true;
    }

    readonly Dictionary<Material, Batch> batches = new();
    readonly Dictionary<MeshRenderer, (Batch Batch, Matrix4x4 World, Material Material)> merged = new();
    readonly HashSet<MeshRenderer> seen = new();
    readonly HashSet<MeshRenderer> unstable = new();
    readonly List<MeshRenderer> gone = new();
    readonly List<MergedBoxes.FloorArea> floors = new();
    readonly List<(float Distance, SurfaceLook Look, Mesh Mesh, Vector3 Min, Vector3 Max, bool Floor)> order = new();

    /// <summary>
    /// The side of the floor patches the batches are cut into: about two lamps' reach. Smaller patches are lit by
    /// fewer lamps each, but every draw costs the drawing thread (which software GL does not spread over the cores)
    /// its own set-up; at this size a level's frame costs the cores no more than at 6 m and that thread a quarter less.
    /// </summary>
    public const float CellMetres = 12f;
    Scene? scene;

    public int BatchCount => batches.Count;

    /// <summary>
    /// Brings the batches up to date with this frame's meshes and fills <paramref name="loose"/> with the meshes
    /// that are not in a batch (to be drawn one by one). A box in <paramref name="cut"/> (see-through this frame)
    /// leaves its batch too.
    /// </summary>
    public void Sync(Scene current, IReadOnlyList<MeshDraw> meshes, SceneObject? camera, List<MeshDraw> loose, IReadOnlySet<MeshRenderer> cut)
    {
        loose.Clear();
        if (!ReferenceEquals(current, scene)) Start(current, meshes, camera);
        seen.Clear();
        foreach (var mesh in meshes)
        {
            if (mesh.Renderer is { } r && merged.TryGetValue(r, out var entry))
            {
                if (entry.World == mesh.World && ReferenceEquals(entry.Material, mesh.Material) && !cut.Contains(r))
                {
                    seen.Add(r);
                    continue;
                }
                Leave(r, entry.Batch);
            }
            loose.Add(mesh);
        }
        gone.Clear();
        foreach (var r in merged.Keys) if (!seen.Contains(r)) gone.Add(r);
        foreach (var r in gone) Leave(r, merged[r].Batch);
        foreach (var batch in batches.Values) if (batch.Dirty) Rebuild(batch);
    }

    /// <summary>Draws the batches' patches nearest to <paramref name="glEye"/> first.</summary>
    public void Draw(SurfaceDrawer drawer, Vector3 glEye)
    {
        order.Clear();
        foreach (var (m, batch) in batches)
        {
            var look = SurfaceLook.Of(m);
            foreach (var (mesh, min, max, kind) in batch.Meshes)
                order.Add((Vector3.DistanceSquared(Vector3.Clamp(glEye, min, max), glEye), SurfaceLook.OfPart(look, kind), mesh, min, max, kind == MergedBoxes.PartKind.Floor));
        }
        order.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, look, mesh, min, max, floor) in order) drawer.Merged(mesh, min, max, look, floor);
    }

    void Start(Scene current, IReadOnlyList<MeshDraw> meshes, SceneObject? camera)
    {
        Clear();
        scene = current;
        foreach (var mesh in meshes)
            if (mesh.Shape == PrimitiveShape.Cube && MergedBoxes.FloorOf(mesh.World) is { } floor) floors.Add(floor);
        foreach (var mesh in meshes)
        {
            if (mesh.Renderer is not { } r || mesh.Material is not { } m || !Eligible(mesh, camera)) continue;
            if (!batches.TryGetValue(m, out var batch)) batches[m] = batch = new Batch();
            batch.Boxes.Add((r, mesh.World));
            merged[r] = (batch, mesh.World, m);
        }
    }

    static bool Eligible(MeshDraw mesh, SceneObject? camera)
    {
        if (mesh.Shape != PrimitiveShape.Cube || mesh.Material == null || mesh.Material.Color.W < 0.999f) return false;
        var obj = mesh.Renderer!.SceneObject;
        if (Movers.Moves(obj)) return false;
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, camera)) return false;
        return true;
    }

    void Leave(MeshRenderer r, Batch batch)
    {
        merged.Remove(r);
        unstable.Add(r);
        batch.Boxes.RemoveAll(b => ReferenceEquals(b.Renderer, r));
        batch.Dirty = true;
    }

    void Rebuild(Batch batch)
    {
        Unload(batch);
        batch.Dirty = false;
        if (batch.Boxes.Count == 0) return;
        foreach (var part in MergedBoxes.Of(batch.Boxes.Select(b => b.World).ToList(), CellMetres, floors).Parts)
            batch.Meshes.Add((Upload(part), part.Min, part.Max, part.Kind));
    }

    /// <summary>A merged part as a mesh on the graphics card; the render baseline uploads its parts the same way.</summary>
    public static Mesh Upload(MergedBoxes.Part part)
    {
        var mesh = new Mesh(part.VertexCount, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        part.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, part.Positions.Length));
        part.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, part.Normals.Length));
        part.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, part.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static void Unload(Batch batch)
    {
        foreach (var (mesh, _, _, _) in batch.Meshes) Raylib.UnloadMesh(mesh);
        batch.Meshes.Clear();
    }

    void Clear()
    {
        foreach (var batch in batches.Values) Unload(batch);
        batches.Clear();
        floors.Clear();
        merged.Clear();
        unstable.Clear();
    }

    public void Dispose() => Clear();
}
