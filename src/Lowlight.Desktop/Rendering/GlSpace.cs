using System.Numerics;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (x right, y up, z forward); OpenGL is right-handed. Mirroring z turns one into
/// the other: a point keeps x and y and negates z, a rotation keeps its angle about z and reverses it about x and y.
/// Matrices are System.Numerics row-vector matrices in both spaces.
/// </summary>
public static class GlSpace
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>An engine-space transform as the same transform in OpenGL space (mirror, transform, mirror back).</summary>
    public static Matrix4x4 Matrix(Matrix4x4 engine) => MirrorZ * engine * MirrorZ;

    /// <summary>The transform of an engine object: scale, then rotate, then move.</summary>
    public static Matrix4x4 EngineTrs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Raylib reads matrices column by column; System.Numerics keeps them row by row.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 glRowMatrix) => Matrix4x4.Transpose(glRowMatrix);
}
