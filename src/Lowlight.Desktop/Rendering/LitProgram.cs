using System.Numerics;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>One build of the <see cref="LightingShader"/>: its uniforms, and the point lights it was last given.</summary>
public sealed unsafe class LitProgram : IDisposable
{
    readonly int albedoLoc, emissionLoc, ambientLoc, viewLoc, shininessLoc, glossLoc, gridLoc, rimLoc, patternLoc, shadeAreaLoc, fogColorLoc, fogDensityLoc, fogStartLoc, dirCountLoc, dirDirLoc, dirColorLoc;
    readonly int screenLoc, pointCountLoc, pointPosLoc, pointColorLoc, pointRangeLoc;
    readonly Vector3[] positions = new Vector3[LightingShader.MaxPoint];
    readonly Vector3[] colours = new Vector3[LightingShader.MaxPoint];
    readonly float[] inverseRanges = new float[LightingShader.MaxPoint];
    readonly int[] given = new int[LightingShader.MaxPoint];
    int givenCount = -1;

    public LitProgram(Shader shader, bool instanced)
    {
        // One that failed to build is raylib's own shader or none at all. Raylib's own then draws, unlit; its places
        // are not ours to change, and it has none of our uniforms (-1 makes setting them do nothing).
        var ours = Built(shader);
        Shader = ours ? shader : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        int Loc(string name) => ours ? Raylib.GetShaderLocation(Shader, name) : -1;
        if (ours)
        {
            // Instanced, raylib hands each instance's model matrix to the attribute at the model matrix's place.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
                : Loc("matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Loc("matNormal");
        }
        albedoLoc = Loc("albedoLinear");
        emissionLoc = Loc("emissionLinear");
        ambientLoc = Loc("ambient");
        viewLoc = Loc("viewPosition");
        shininessLoc = Loc("shininess");
        glossLoc = Loc("glossiness");
        gridLoc = Loc("gridStrength");
        rimLoc = Loc("rimColor");
        patternLoc = Loc("patternMetres");
        shadeAreaLoc = Loc("floorShadeArea");
        fogColorLoc = Loc("fogColor");
        fogDensityLoc = Loc("fogDensity");
        fogStartLoc = Loc("fogStart");
        dirCountLoc = Loc("directionalCount");
        dirDirLoc = Loc("directionalDirection");
        dirColorLoc = Loc("directionalColor");
        screenLoc = Loc("screenSize");
        pointCountLoc = Loc("pointCount");
        pointPosLoc = Loc("pointPosition");
        pointColorLoc = Loc("pointColor");
        pointRangeLoc = Loc("pointInverseRange");
    }

    public Shader Shader { get; }

    public bool IsReady => Built(Shader) && albedoLoc >= 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>Whether raylib built this shader from our code (not its own in its place, not nothing).</summary>
    public static bool Built(Shader shader) => shader.Id != 0 && shader.Locs != null && shader.Id != Rlgl.GetShaderIdDefault();

    internal void SetScene(SceneLights lights, Vector3 glViewPosition, Vector4 shadeArea, float fogStart)
    {
        Raylib.SetShaderValue(Shader, fogStartLoc, fogStart, ShaderUniformDataType.Float);
        Set(fogColorLoc, LightingShader.FogColour);
        Raylib.SetShaderValue(Shader, fogDensityLoc, LightingShader.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadeAreaLoc, shadeArea, ShaderUniformDataType.Vec4);
        Set(ambientLoc, lights.Ambient);
        Set(viewLoc, glViewPosition);
        Raylib.SetShaderValue(Shader, screenLoc, Vignette.ScreenSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, dirCountLoc, lights.DirectionalCount, ShaderUniformDataType.Int);
        if (lights.DirectionalCount > 0)
        {
            SetVectors(dirDirLoc, lights.DirectionalDirections, lights.DirectionalCount);
            SetVectors(dirColorLoc, lights.DirectionalColors, lights.DirectionalCount);
        }
        givenCount = -1;
    }

    /// <summary>The point lights of <paramref name="lights"/> at <paramref name="indices"/>; nothing is sent when they are those of the last draw.</summary>
    internal void SetPointLights(SceneLights lights, ReadOnlySpan<int> indices)
    {
        if (indices.Length == givenCount && indices.SequenceEqual(given.AsSpan(0, givenCount))) return;
        indices.CopyTo(given);
        givenCount = indices.Length;
        for (var i = 0; i < indices.Length; i++)
        {
            positions[i] = lights.PointPositions[indices[i]];
            colours[i] = lights.PointColors[indices[i]];
            // Ranges go over as their inverses, so the shader multiplies instead of dividing.
            inverseRanges[i] = 1f / lights.PointRanges[indices[i]];
        }
        Raylib.SetShaderValue(Shader, pointCountLoc, indices.Length, ShaderUniformDataType.Int);
        if (indices.Length == 0) return;
        SetVectors(pointPosLoc, positions, indices.Length);
        SetVectors(pointColorLoc, colours, indices.Length);
        fixed (float* data = inverseRanges)
            Raylib.SetShaderValueV(Shader, pointRangeLoc, data, ShaderUniformDataType.Float, indices.Length);
    }

    /// <summary>
    /// Per surface: its colour as drawn (the shader lights it in linear space), its glow, how sharp its highlight
    /// is (smooth surfaces shine more narrowly), the floor lines, the character rim (black for none) and the
    /// metres its pattern picture spans (0 for none).
    /// </summary>
    public void SetSurface(Color colour, Vector3 emission, float roughness, float grid, Vector3 rim, float patternMetres)
    {
        Set(albedoLoc, new Vector3(Linear(colour.R / 255f), Linear(colour.G / 255f), Linear(colour.B / 255f)));
        Set(emissionLoc, new Vector3(Linear(emission.X), Linear(emission.Y), Linear(emission.Z)));
        Raylib.SetShaderValue(Shader, patternLoc, patternMetres, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shininessLoc, 4f + (1f - roughness) * 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, glossLoc, (1f - roughness) * 0.4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, gridLoc, grid, ShaderUniformDataType.Float);
        if (rimLoc >= 0) Set(rimLoc, rim);
    }

    /// <summary>An sRGB-ish screen value in linear light, as the shader takes colours.</summary>
    public static float Linear(float screen) => screen <= 0f ? 0f : MathF.Pow(screen, 2.2f);

    void Set(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);

    void SetVectors(int loc, Vector3[] values, int count)
    {
        fixed (Vector3* data = values)
            Raylib.SetShaderValueV(Shader, loc, data, ShaderUniformDataType.Vec3, count);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
