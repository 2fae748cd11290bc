using System.Numerics;
using Lowlight.Engine;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The engine's primitive shapes on the GPU, at their unit sizes: cube 1 m on a side, sphere 1 m across, capsule and
/// cylinder 1 m across and 2 m tall, plane 10 m square facing up, quad 1 m square facing -z. All centred on their
/// object.
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    readonly Mesh cube, sphere, cylinder, plane;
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
        Material = Raylib.LoadMaterialDefault();
    }

    /// <summary>The one material every lit surface is drawn with; its shader and colour are set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>The picture the shader reads from a map (albedo: the pattern; metalness: the floor shade).</summary>
    public void SetTexture(MaterialMapIndex map, Texture2D texture) => Material.Maps[(int)map].Texture = texture;

    /// <summary>Draws a mesh already in OpenGL world space (merged static boxes) in this colour.</summary>
    public void DrawMerged(Mesh mesh, Color colour)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(mesh, Material, Matrix4x4.Identity);
    }

    /// <summary>Draws a shape whose engine-space transform is <paramref name="engineWorld"/>.</summary>
    public void Draw(PrimitiveShape shape, Matrix4x4 engineWorld, Color colour)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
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

    void Draw(Mesh mesh, Matrix4x4 engineWorld) =>
        Raylib.DrawMesh(mesh, Material, GlSpace.ForRaylib(GlSpace.Matrix(engineWorld)));

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(plane);
    }
}
