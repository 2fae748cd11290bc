using System.Numerics;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Unit cubes placed by world matrices, merged into vertex lists in OpenGL space: positions, normals and triangle
/// indices, split into parts that each fit 16-bit indices. What the static level geometry of one material becomes,
/// so it is drawn in a few calls instead of one per box.
/// Given a cell size, long faces are cut into pieces no longer than a cell and every piece goes to the part of the
/// floor cell its middle stands over: each part then covers a small patch of the level, and is lit by the few lamps
/// that reach that patch instead of by every lamp of the level.
/// Faces turned up near the floor (where the floor shade falls) go to parts of their own, so the rest is drawn
/// without the shade. So do the tops of walls (faces turned up above <see cref="CutAbove"/>): the view looks down
/// into the rooms as into a building cut open, and the cut through the walls is drawn dark and plain, unlike any
/// floor. The cut within <see cref="CapReach"/> of a floor is the walls' cap; farther in lies the solid core, drawn
/// as the walls' sides that look onto no floor (the outside of the building, the faces between two walls) are.
/// </summary>
public sealed class MergedBoxes
{
    /// <summary>Faces turned up higher than this (metres) are the cut through the walls: below every level's wall height, above the pipes.</summary>
    public const float CutAbove = 2.8f;
    /// <summary>How far from a floor the cut counts as the walls' cap (a cell of the level's map).</summary>
    public const float CapReach = 1.2f;
    // The cut is split into squares this small, each the cap's or the core's by where its middle lies.
    const float CutPiece = CapReach / 2f;
    // How far out from a wall's side it looks for the floor it stands beside.
    const float SideLooks = 0.3f;

    const int VerticesPerBox = 24;
    const int IndicesPerBox = 36;
    public const int BoxesPerPart = ushort.MaxValue / VerticesPerBox;
    const int VerticesPerPart = BoxesPerPart * VerticesPerBox;

    /// <summary>What the faces of a part are: turned up near the floor, the walls' cap or core, or anything else.</summary>
    public enum PartKind { Plain, Floor, Cap, Core }

    /// <summary>One mesh's worth of faces of one <see cref="PartKind"/> and the box around them (OpenGL space).</summary>
    public sealed record Part(float[] Positions, float[] Normals, ushort[] Indices, Vector3 Min, Vector3 Max, PartKind Kind = PartKind.Plain)
    {
        public int VertexCount => Positions.Length / 3;
        /// <summary>Faces turned up near the floor, where the floor shade falls.</summary>
        public bool Floor => Kind == PartKind.Floor;
    }

    /// <summary>A floor's extent seen from above, OpenGL x and z.</summary>
    public readonly record struct FloorArea(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public float DistanceSquared(float x, float z)
        {
            var dx = MathF.Max(0f, MathF.Max(MinX - x, x - MaxX));
            var dz = MathF.Max(0f, MathF.Max(MinZ - z, z - MaxZ));
            return dx * dx + dz * dz;
        }
    }

    /// <summary>The floor a box of this engine-space world matrix makes: one whose top lies where the floor shade falls; null for any other box.</summary>
    public static FloorArea? FloorOf(Matrix4x4 engineWorld)
    {
        var gl = GlSpace.Matrix(engineWorld);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), gl);
            (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
        }
        return max.Y < LightingShader.FloorShadeBelow ? new FloorArea(min.X, min.Z, max.X, max.Z) : null;
    }

    public List<Part> Parts { get; } = new();

    // Each face: its outward normal and two edges whose cross product is that normal, so the corners run
    // counter-clockwise seen from outside (OpenGL's front faces).
    static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    sealed class Builder(PartKind kind)
    {
        public readonly List<float> Positions = new();
        public readonly List<float> Normals = new();
        public readonly List<ushort> Indices = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public int VertexCount => Positions.Count / 3;

        public Part ToPart() => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), Min, Max, kind);
    }

    /// <summary>
    /// Merges the boxes whose engine-space world matrices are given; with <paramref name="cell"/> above zero, into
    /// parts per floor cell of that many metres (see the class). Given the level's <paramref name="floors"/>, the cut
    /// through the walls is told apart: the cap within <see cref="CapReach"/> of one of them, the core elsewhere.
    /// </summary>
    public static MergedBoxes Of(IReadOnlyList<Matrix4x4> engineWorlds, float cell = 0f, IReadOnlyList<FloorArea>? floors = null)
    {
        var merged = new MergedBoxes();
        var open = new SortedDictionary<(int X, int Z, PartKind Kind), Builder>();
        foreach (var world in engineWorlds) Box(GlSpace.Matrix(world), cell, floors, open, merged.Parts);
        foreach (var builder in open.Values) merged.Parts.Add(builder.ToPart());
        return merged;
    }

    static void Box(Matrix4x4 gl, float cell, IReadOnlyList<FloorArea>? floors, SortedDictionary<(int, int, PartKind), Builder> open, List<Part> done)
    {
        var normalMatrix = Matrix4x4.Invert(gl, out var inverse) ? Matrix4x4.Transpose(inverse) : gl;
        // A mirroring matrix turns the faces inside out; their corners then go the other way round.
        ReadOnlySpan<int> order = gl.GetDeterminant() < 0f ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        var top = float.MinValue;
        for (var c = 0; c < 8; c++) top = MathF.Max(top, Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), gl).Y);
        // Without a floor (the menu's boards) there is no building cut open, and so no walls to cut.
        var building = floors is { Count: > 0 };
        var wall = building && top > CutAbove;
        foreach (var (n, u, w) in Faces)
        {
            var first = n * 0.5f - (u + w) * 0.5f;
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            Vector3 Whole(int i, int j) => Vector3.Transform(first + u * i + w * j, gl);
            var lowest = MathF.Min(MathF.Min(Whole(0, 0).Y, Whole(1, 0).Y), MathF.Min(Whole(0, 1).Y, Whole(1, 1).Y));
            var side = wall && MathF.Abs(normal.Y) < 0.1f;
            var kind = normal.Y <= 0.9f ? PartKind.Plain
                : lowest < LightingShader.FloorShadeBelow ? PartKind.Floor
                : lowest > CutAbove && building ? PartKind.Cap : PartKind.Plain;
            var fine = cell > 0f ? MathF.Min(cell, CutPiece) : CutPiece;
            // The cut is told apart square by square, a wall's side strip by strip along the floor.
            float Piece(Vector3 edge) => kind == PartKind.Cap || (side && MathF.Abs(edge.Y) < 0.5f * edge.Length()) ? fine : cell;
            var (edgeU, edgeW) = (Vector3.TransformNormal(u, gl), Vector3.TransformNormal(w, gl));
            var across = Pieces(edgeU.Length(), Piece(edgeU));
            var up = Pieces(edgeW.Length(), Piece(edgeW));
            // Corners of neighbouring pieces come from the same sum, so the cut leaves no cracks.
            Vector3 Corner(int i, int j) => Vector3.Transform(first + u * ((float)i / across) + w * ((float)j / up), gl);
            for (var i = 0; i < across; i++)
            for (var j = 0; j < up; j++)
            {
                ReadOnlySpan<Vector3> corners = [Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1)];
                var middle = (corners[0] + corners[2]) * 0.5f;
                var pieceKind = kind == PartKind.Cap && !NearFloor(floors!, middle, CapReach) ? PartKind.Core
                    : side && !NearFloor(floors!, middle + normal * SideLooks, 0f) ? PartKind.Core : kind;
                var key = cell > 0f ? ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell), pieceKind) : (0, 0, pieceKind);
                if (!open.TryGetValue(key, out var builder)) open[key] = builder = new Builder(pieceKind);
                if (builder.VertexCount + 4 > VerticesPerPart)
                {
                    done.Add(builder.ToPart());
                    open[key] = builder = new Builder(pieceKind);
                }
                var start = builder.VertexCount;
                foreach (var p in corners)
                {
                    builder.Positions.AddRange([p.X, p.Y, p.Z]);
                    builder.Normals.AddRange([normal.X, normal.Y, normal.Z]);
                    builder.Min = Vector3.Min(builder.Min, p);
                    builder.Max = Vector3.Max(builder.Max, p);
                }
                foreach (var k in order) builder.Indices.Add((ushort)(start + k));
            }
        }
    }

    static bool NearFloor(IReadOnlyList<FloorArea> floors, Vector3 at, float reach)
    {
        foreach (var floor in floors)
            if (floor.DistanceSquared(at.X, at.Z) <= reach * reach + 1e-6f) return true;
        return false;
    }

    static int Pieces(float length, float cell) =>
        cell > 0f ? Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f)) : 1;
}
