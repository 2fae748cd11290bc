using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Draws lit surfaces: sets the shader up for a surface's look, gives it the point lights that reach the surface's
/// bounds, and draws. Shared by the game's renderer and the render baseline, so both draw alike.
/// </summary>
public sealed class SurfaceDrawer : IDisposable
{
    readonly LightingShader shader = new();
    readonly PrimitiveMeshes meshes = new();
    readonly SurfaceTextures textures = new();
    bool warmedUp;
    bool opaquePass;
    bool blending = true;

    public bool ShaderReady => shader.IsReady;

    /// <summary>What the camera of this frame sees; draws wholly outside it are left out.</summary>
    public ViewVolume View { get; } = ViewVolume.Everything();

    /// <summary>Readies a frame of <paramref name="scene"/> seen by <paramref name="camera"/>; call inside BeginMode3D.</summary>
    public void Begin(Scene scene, SceneLights lights, Camera3D camera)
    {
        var glEye = camera.Position;
        View.Aim(camera, (float)Rlgl.GetFramebufferWidth() / Math.Max(1, Rlgl.GetFramebufferHeight()));
        textures.Follow(scene);
        meshes.SetTexture(MaterialMapIndex.Metalness, textures.ShadeTexture);
        shader.SetScene(lights, glEye, textures.Shade, LightingShader.FogStart(glEye, camera.Target - camera.Position));
        if (!warmedUp) WarmUp(camera);
    }

    /// <summary>
    /// Software GL turns a shader into machine code the first time it draws with it. Drawing a speck behind the
    /// eye with every build on the first frame (still under the fade) spares a stall the first time a level
    /// shows a surface of a new kind.
    /// </summary>
    void WarmUp(Camera3D camera)
    {
        warmedUp = true;
        var back = Vector3.Normalize(camera.Position - camera.Target);
        var behind = GlSpace.Point(camera.Position + back * 2f);
        var speck = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(behind);
        // Once with blending off and once on: software GL builds the code anew for each.
        foreach (var blend in (ReadOnlySpan<bool>)[false, true])
        {
            SetBlending(blend);
            foreach (var program in shader.AllSurfaces)
                if (program.IsReady) meshes.Draw(PrimitiveShape.Cube, speck, Color.White, program.Shader);
            if (shader.Figures.IsReady) meshes.DrawInstanced(PrimitiveShape.Cube, [speck], Color.White, shader.Figures.Shader);
        }
    }

    /// <summary>
    /// Until <see cref="EndOpaque"/>, surfaces that hide what lies behind them are drawn with blending off: software
    /// GL then writes each of their pixels instead of reading what is there and mixing it away to nothing. See-through
    /// surfaces drawn meanwhile still blend.
    /// </summary>
    public void BeginOpaque() => opaquePass = true;

    /// <summary>Blending on again for everything drawn after.</summary>
    public void EndOpaque()
    {
        opaquePass = false;
        SetBlending(true);
    }

    void BlendFor(SurfaceLook look) => SetBlending(!opaquePass || look.IsTransparent);

    void SetBlending(bool on)
    {
        if (on == blending) return;
        // Shapes already batched are drawn in the state they were given in.
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
    }

    /// <summary>
    /// A mesh already in OpenGL world space that lies within the box from <paramref name="min"/> to
    /// <paramref name="max"/>; <paramref name="floor"/> when it holds faces turned up near the floor.
    /// </summary>
    public void Merged(Mesh mesh, Vector3 min, Vector3 max, SurfaceLook look, bool floor)
    {
        if (!View.Sees(min, max)) return;
        var program = shader.Surfaces(Features(look, floor));
        var colour = Prepare(program, look, Vector3.Zero, min, max);
        BlendFor(look);
        meshes.DrawMerged(mesh, colour, program.Shader);
    }

    /// <summary>One shape placed by its engine-space transform.</summary>
    public void Shape(PrimitiveShape shape, Matrix4x4 engineWorld, SurfaceLook look)
    {
        var (min, max) = PrimitiveMeshes.GlBounds(shape, engineWorld);
        if (!View.Sees(min, max)) return;
        var program = shader.Surfaces(Features(look, min.Y < LightingShader.FloorShadeBelow));
        var colour = Prepare(program, look, Vector3.Zero, min, max);
        BlendFor(look);
        meshes.Draw(shape, engineWorld, colour, program.Shader);
    }

    SurfaceFeatures Features(SurfaceLook look, bool nearFloor) =>
        (textures.Pattern(look.Pattern).Metres > 0f ? SurfaceFeatures.Pattern : SurfaceFeatures.None)
        | (nearFloor && textures.Shade != null ? SurfaceFeatures.FloorShade : SurfaceFeatures.None);

    /// <summary>Character pieces of one shape and look, all in one call, with the characters' rim.</summary>
    public void Pieces(PrimitiveShape shape, ReadOnlySpan<Matrix4x4> engineWorlds, SurfaceLook look, Vector3 rim)
    {
        if (engineWorlds.Length == 0) return;
        var (min, max) = PrimitiveMeshes.GlBounds(shape, engineWorlds[0]);
        foreach (var world in engineWorlds[1..])
        {
            var (low, high) = PrimitiveMeshes.GlBounds(shape, world);
            (min, max) = (Vector3.Min(min, low), Vector3.Max(max, high));
        }
        if (!View.Sees(min, max)) return;
        if (!shader.Figures.IsReady)
        {
            // Without the instanced build (a driver that refused it), one at a time, without the rim.
            foreach (var world in engineWorlds) Shape(shape, world, look);
            return;
        }
        var colour = Prepare(shader.Figures, look, rim, min, max);
        BlendFor(look);
        meshes.DrawInstanced(shape, engineWorlds, colour, shader.Figures.Shader);
    }

    Color Prepare(LitProgram program, SurfaceLook look, Vector3 rim, Vector3 min, Vector3 max)
    {
        var (texture, metres) = textures.Pattern(look.Pattern);
        var colour = SceneRenderer.ToColor(look.Color);
        program.SetSurface(colour, look.Emission, look.Roughness, look.Grid, rim, metres);
        shader.LightBox(program, min, max);
        meshes.SetTexture(MaterialMapIndex.Albedo, texture);
        return colour;
    }

    public void Dispose()
    {
        textures.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }
}
