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
/// without the shade.
/// </summary>
public sealed class MergedBoxes
{
    const int VerticesPerBox = 24;
    const int IndicesPerBox = 36;
    public const int BoxesPerPart = ushort.MaxValue / VerticesPerBox;
    const int VerticesPerPart = BoxesPerPart * VerticesPerBox;

    /// <summary>One mesh's worth of faces and the box around them (OpenGL space); <paramref name="Floor"/>: faces turned up near the floor.</summary>
    public sealed record Part(float[] Positions, float[] Normals, ushort[] Indices, Vector3 Min, Vector3 Max, bool Floor = false)
    {
        public int VertexCount => Positions.Length / 3;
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

    sealed class Builder(bool floor)
    {
        public readonly List<float> Positions = new();
        public readonly List<float> Normals = new();
        public readonly List<ushort> Indices = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public int VertexCount => Positions.Count / 3;

        public Part ToPart() => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), Min, Max, floor);
    }

    /// <summary>
    /// Merges the boxes whose engine-space world matrices are given; with <paramref name="cell"/> above zero, into
    /// parts per floor cell of that many metres (see the class).
    /// </summary>
    public static MergedBoxes Of(IReadOnlyList<Matrix4x4> engineWorlds, float cell = 0f)
    {
        var merged = new MergedBoxes();
        var open = new SortedDictionary<(int X, int Z, bool Floor), Builder>();
        foreach (var world in engineWorlds) Box(GlSpace.Matrix(world), cell, open, merged.Parts);
        foreach (var builder in open.Values) merged.Parts.Add(builder.ToPart());
        return merged;
    }

    static void Box(Matrix4x4 gl, float cell, SortedDictionary<(int, int, bool), Builder> open, List<Part> done)
    {
        var normalMatrix = Matrix4x4.Invert(gl, out var inverse) ? Matrix4x4.Transpose(inverse) : gl;
        // A mirroring matrix turns the faces inside out; their corners then go the other way round.
        ReadOnlySpan<int> order = gl.GetDeterminant() < 0f ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        foreach (var (n, u, w) in Faces)
        {
            var first = n * 0.5f - (u + w) * 0.5f;
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            var across = Pieces(Vector3.TransformNormal(u, gl).Length(), cell);
            var up = Pieces(Vector3.TransformNormal(w, gl).Length(), cell);
            // Corners of neighbouring pieces come from the same sum, so the cut leaves no cracks.
            Vector3 Corner(int i, int j) => Vector3.Transform(first + u * ((float)i / across) + w * ((float)j / up), gl);
            var floor = normal.Y > 0.9f && MathF.Min(MathF.Min(Corner(0, 0).Y, Corner(across, 0).Y), MathF.Min(Corner(0, up).Y, Corner(across, up).Y)) < LightingShader.FloorShadeBelow;
            for (var i = 0; i < across; i++)
            for (var j = 0; j < up; j++)
            {
                ReadOnlySpan<Vector3> corners = [Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1)];
                var middle = (corners[0] + corners[2]) * 0.5f;
                var key = cell > 0f ? ((int)MathF.Floor(middle.X / cell), (int)MathF.Floor(middle.Z / cell), floor) : (0, 0, floor);
                if (!open.TryGetValue(key, out var builder)) open[key] = builder = new Builder(floor);
                if (builder.VertexCount + 4 > VerticesPerPart)
                {
                    done.Add(builder.ToPart());
                    open[key] = builder = new Builder(floor);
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

    static int Pieces(float length, float cell) =>
        cell > 0f ? Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f)) : 1;
}
