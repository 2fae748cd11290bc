using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The engine's primitive shapes on the GPU, at their unit sizes: cube 1 m on a side, sphere 1 m across, capsule and
/// cylinder 1 m across and 2 m tall, plane 10 m square facing up, quad 1 m square facing -z. All centred on their
/// object.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    readonly Mesh cube, sphere, cylinder, plane;
    // Instanced drawing hangs its per-instance buffer on the mesh's vertex array; these copies keep it off the
    // meshes drawn one at a time.
    readonly Mesh instancedCube, instancedSphere;
    Matrix4x4[] instances = new Matrix4x4[64];
    static readonly Matrix4x4 CylinderBase = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    static readonly Matrix4x4 CapsuleTube = Matrix4x4.CreateScale(1f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    static readonly Matrix4x4 CapsuleTop = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    static readonly Matrix4x4 CapsuleBottom = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    static readonly Matrix4x4 QuadFacing = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    public PrimitiveMeshes()
    {
        cube = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 24);
        plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        instancedCube = Raylib.GenMeshCube(1f, 1f, 1f);
        instancedSphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        Material = Raylib.LoadMaterialDefault();
    }

    /// <summary>The one material every lit surface is drawn with; its shader and colour are set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>The picture the shader reads from a map (albedo: the pattern; metalness: the floor shade).</summary>
    public void SetTexture(MaterialMapIndex map, Texture2D texture) => Material.Maps[(int)map].Texture = texture;

    /// <summary>
    /// The box around a shape whose engine-space transform is <paramref name="engineWorld"/>, in OpenGL space: the
    /// shape's unit box (a plane's 10 m square, a capsule's or cylinder's 2 m height) carried by the transform.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) GlBounds(PrimitiveShape shape, Matrix4x4 engineWorld)
    {
        var half = shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveShape.Plane => new Vector3(5f, 0f, 5f),
            PrimitiveShape.Quad => new Vector3(0.5f, 0.5f, 0f),
            _ => new Vector3(0.5f),
        };
        var gl = GlSpace.Matrix(engineWorld);
        var centre = gl.Translation;
        var reach = new Vector3(
            MathF.Abs(gl.M11) * half.X + MathF.Abs(gl.M21) * half.Y + MathF.Abs(gl.M31) * half.Z,
            MathF.Abs(gl.M12) * half.X + MathF.Abs(gl.M22) * half.Y + MathF.Abs(gl.M32) * half.Z,
            MathF.Abs(gl.M13) * half.X + MathF.Abs(gl.M23) * half.Y + MathF.Abs(gl.M33) * half.Z);
        return (centre - reach, centre + reach);
    }

    /// <summary>Draws a mesh already in OpenGL world space (merged static boxes) in this colour with this shader.</summary>
    public void DrawMerged(Mesh mesh, Color colour, Shader shader)
    {
        Prepare(colour, shader);
        Raylib.DrawMesh(mesh, Material, Matrix4x4.Identity);
    }

    /// <summary>Draws a shape whose engine-space transform is <paramref name="engineWorld"/>.</summary>
    public void Draw(PrimitiveShape shape, Matrix4x4 engineWorld, Color colour, Shader shader)
    {
        Prepare(colour, shader);
        switch (shape)
        {
            case PrimitiveShape.Cube: Draw(cube, engineWorld); break;
            case PrimitiveShape.Sphere: Draw(sphere, engineWorld); break;
            case PrimitiveShape.Cylinder: Draw(cylinder, CylinderBase * engineWorld); break;
            case PrimitiveShape.Plane: Draw(plane, engineWorld); break;
            case PrimitiveShape.Quad: Draw(plane, QuadFacing * engineWorld); break;
            case PrimitiveShape.Capsule:
                Draw(cylinder, CapsuleTube * engineWorld);
                Draw(sphere, CapsuleTop * engineWorld);
                Draw(sphere, CapsuleBottom * engineWorld);
                break;
        }
    }

    /// <summary>
    /// Draws cubes or spheres (the pieces characters are built of) in one call, one per engine-space transform,
    /// with a shader built for instancing.
    /// </summary>
    public void DrawInstanced(PrimitiveShape shape, ReadOnlySpan<Matrix4x4> engineWorlds, Color colour, Shader shader)
    {
        if (shape is not (PrimitiveShape.Cube or PrimitiveShape.Sphere)) throw new ArgumentException($"{shape} is not drawn instanced", nameof(shape));
        if (engineWorlds.Length == 0) return;
        if (instances.Length < engineWorlds.Length) instances = new Matrix4x4[Math.Max(engineWorlds.Length, instances.Length * 2)];
        for (var i = 0; i < engineWorlds.Length; i++) instances[i] = GlSpace.ForRaylib(GlSpace.Matrix(engineWorlds[i]));
        Prepare(colour, shader);
        Raylib.DrawMeshInstanced(shape == PrimitiveShape.Cube ? instancedCube : instancedSphere, Material, instances, engineWorlds.Length);
    }

    void Prepare(Color colour, Shader shader)
    {
        Material.Shader = shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
    }

    void Draw(Mesh mesh, Matrix4x4 engineWorld) =>
        Raylib.DrawMesh(mesh, Material, GlSpace.ForRaylib(GlSpace.Matrix(engineWorld)));

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMesh(instancedCube);
        Raylib.UnloadMesh(instancedSphere);
    }
}
