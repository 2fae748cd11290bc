using System.Numerics;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Unit cubes placed by world matrices, merged into one vertex list in OpenGL space: positions, normals and
/// triangle indices, split into parts that each fit 16-bit indices. What the static level geometry of one material
/// becomes, so it is drawn in one call instead of one per box.
/// </summary>
public sealed class MergedBoxes
{
    const int VerticesPerBox = 24;
    const int IndicesPerBox = 36;
    public const int BoxesPerPart = ushort.MaxValue / VerticesPerBox;

    public sealed record Part(float[] Positions, float[] Normals, ushort[] Indices)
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

    /// <summary>Merges the boxes whose engine-space world matrices are given.</summary>
    public static MergedBoxes Of(IReadOnlyList<Matrix4x4> engineWorlds)
    {
        var merged = new MergedBoxes();
        for (var start = 0; start < engineWorlds.Count; start += BoxesPerPart)
        {
            var count = Math.Min(BoxesPerPart, engineWorlds.Count - start);
            var positions = new float[count * VerticesPerBox * 3];
            var normals = new float[count * VerticesPerBox * 3];
            var indices = new ushort[count * IndicesPerBox];
            for (var b = 0; b < count; b++)
                Box(GlSpace.Matrix(engineWorlds[start + b]), b, positions, normals, indices);
            merged.Parts.Add(new Part(positions, normals, indices));
        }
        return merged;
    }

    static void Box(Matrix4x4 gl, int box, float[] positions, float[] normals, ushort[] indices)
    {
        var normalMatrix = Matrix4x4.Invert(gl, out var inverse) ? Matrix4x4.Transpose(inverse) : gl;
        // A mirroring matrix turns the faces inside out; their corners then go the other way round.
        var mirrored = gl.GetDeterminant() < 0f;
        var v = box * VerticesPerBox;
        var i = box * IndicesPerBox;
        foreach (var (n, u, w) in Faces)
        {
            var centre = n * 0.5f;
            var first = v;
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            foreach (var corner in (ReadOnlySpan<Vector3>)[centre - (u + w) * 0.5f, centre + (u - w) * 0.5f, centre + (u + w) * 0.5f, centre + (w - u) * 0.5f])
            {
                var p = Vector3.Transform(corner, gl);
                positions[v * 3] = p.X; positions[v * 3 + 1] = p.Y; positions[v * 3 + 2] = p.Z;
                normals[v * 3] = normal.X; normals[v * 3 + 1] = normal.Y; normals[v * 3 + 2] = normal.Z;
                v++;
            }
            ReadOnlySpan<int> order = mirrored ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
            foreach (var k in order) indices[i++] = (ushort)(first + k);
        }
    }
}
