using System.Numerics;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The lit-surface shader (OpenGL 3.3 core): a small constant ambient, directional lights with a soft wrap so faces
/// turned away stay readable, and point lights that fade to nothing at their range. Colours come in already
/// multiplied by the light's intensity.
/// </summary>
public sealed unsafe class LightingShader : IDisposable
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 32;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main() {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(mat3(transpose(inverse(matModel))) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static readonly string Fragment = $$"""
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform float shininess;
        uniform float glossiness;
        uniform float gridStrength;
        uniform vec3 rimColor;
        uniform float patternMetres;
        uniform vec4 floorShadeArea;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int directionalCount;
        uniform vec3 directionalDirection[{{MaxDirectional}}];
        uniform vec3 directionalColor[{{MaxDirectional}}];
        uniform int pointCount;
        uniform vec3 pointPosition[{{MaxPoint}}];
        uniform vec3 pointColor[{{MaxPoint}}];
        uniform float pointRange[{{MaxPoint}}];
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(worldNormal);
            vec3 toEye = normalize(viewPosition - worldPosition);
            vec3 light = ambient;
            vec3 shine = vec3(0.0);
            for (int i = 0; i < directionalCount; i++) {
                vec3 toLight = -directionalDirection[i];
                float wrap = 0.15 + 0.85 * max(dot(n, toLight), 0.0);
                light += directionalColor[i] * wrap;
                shine += directionalColor[i] * pow(max(dot(n, normalize(toLight + toEye)), 0.0), shininess) * glossiness;
            }
            for (int i = 0; i < pointCount; i++) {
                vec3 offset = pointPosition[i] - worldPosition;
                float d2 = dot(offset, offset);
                float range = pointRange[i];
                if (d2 >= range * range) continue;
                float d = sqrt(d2);
                float fade = 1.0 - d / range;
                float facing = 0.25 + 0.75 * max(dot(n, offset / max(d, 0.0001)), 0.0);
                light += pointColor[i] * fade * fade * facing;
            }
            // Material colours are authored as seen on screen: light them in linear space, show them in sRGB.
            vec3 albedo = pow(colDiffuse.rgb, vec3(2.2));
            vec3 detail = vec3(1.0);
            if (patternMetres > 0.0) {
                // Painted in world space on the face's own plane, so seams line up across neighbouring boxes.
                vec3 a = abs(n);
                vec2 uv = a.y > a.x && a.y > a.z ? worldPosition.xz : (a.x > a.z ? worldPosition.zy : worldPosition.xy);
                detail = pow(texture(texture0, uv / patternMetres).rgb, vec3(2.2));
                albedo *= detail;
                if (a.y < 0.5) {
                    // Walls and props darken towards the floor they stand on, and walls carry a dark skirting trim.
                    albedo *= mix(0.5, 1.0, smoothstep(0.0, 0.8, worldPosition.y));
                    if (worldPosition.y < 0.14 && worldPosition.y > -0.01) albedo *= 0.45;
                }
            }
            // Floors get faint metre lines, so distance and motion read at a glance.
            if (gridStrength > 0.0 && n.y > 0.9) {
                vec2 cell = fract(worldPosition.xz);
                float edge = min(min(cell.x, 1.0 - cell.x), min(cell.y, 1.0 - cell.y));
                albedo *= 1.0 - gridStrength * (1.0 - smoothstep(0.0, 0.025, edge));
            }
            if (floorShadeArea.z > 0.0 && n.y > 0.9 && worldPosition.y < 0.3) {
                vec2 at = (vec2(worldPosition.x, -worldPosition.z) - floorShadeArea.xy) / floorShadeArea.zw;
                if (at.x >= 0.0 && at.y >= 0.0 && at.x <= 1.0 && at.y <= 1.0) light *= texture(texture1, at).r;
            }
            vec3 colour = albedo * light + shine + pow(emission, vec3(2.2)) * detail;
            // A rim in the character's own hue keeps it apart from a dark room.
            colour += rimColor * pow(1.0 - max(dot(n, toEye), 0.0), 2.5);
            // A thin haze swallows what is far from the eye: the facility fades into the dark, not into a cut.
            float haze = 1.0 - exp(-fogDensity * max(length(viewPosition - worldPosition) - 10.0, 0.0));
            colour = mix(colour, fogColor, haze);
            finalColor = vec4(pow(colour, vec3(1.0 / 2.2)), colDiffuse.a);
        }
        """;

    readonly int emissionLoc, ambientLoc, viewLoc, shininessLoc, glossLoc, gridLoc, rimLoc, patternLoc, shadeAreaLoc, fogColorLoc, fogDensityLoc, dirCountLoc, dirDirLoc, dirColorLoc;
    readonly int pointCountLoc, pointPosLoc, pointColorLoc, pointRangeLoc;

    public LightingShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        shininessLoc = Raylib.GetShaderLocation(Shader, "shininess");
        glossLoc = Raylib.GetShaderLocation(Shader, "glossiness");
        gridLoc = Raylib.GetShaderLocation(Shader, "gridStrength");
        rimLoc = Raylib.GetShaderLocation(Shader, "rimColor");
        patternLoc = Raylib.GetShaderLocation(Shader, "patternMetres");
        shadeAreaLoc = Raylib.GetShaderLocation(Shader, "floorShadeArea");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
        dirCountLoc = Raylib.GetShaderLocation(Shader, "directionalCount");
        dirDirLoc = Raylib.GetShaderLocation(Shader, "directionalDirection");
        dirColorLoc = Raylib.GetShaderLocation(Shader, "directionalColor");
        pointCountLoc = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosLoc = Raylib.GetShaderLocation(Shader, "pointPosition");
        pointColorLoc = Raylib.GetShaderLocation(Shader, "pointColor");
        pointRangeLoc = Raylib.GetShaderLocation(Shader, "pointRange");
    }

    public Shader Shader { get; }

    /// <summary>The shader compiled and linked; raylib falls back to its own default shader otherwise.</summary>
    public bool IsReady => Raylib.IsShaderValid(Shader) && emissionLoc >= 0;

    /// <summary>The haze colour (linear) and how thick it is per metre beyond the first ten.</summary>
    public static readonly Vector3 FogColour = new(0.004f, 0.005f, 0.009f);
    public const float FogDensity = 0.035f;

    public void SetScene(in SceneLights lights, Vector3 glViewPosition, FloorShade? shade)
    {
        Set(fogColorLoc, FogColour);
        Raylib.SetShaderValue(Shader, fogDensityLoc, FogDensity, ShaderUniformDataType.Float);
        var area = shade == null ? Vector4.Zero : new Vector4(shade.Origin, shade.SizeMetres.X, shade.SizeMetres.Y);
        Raylib.SetShaderValue(Shader, shadeAreaLoc, area, ShaderUniformDataType.Vec4);
        Set(ambientLoc, lights.Ambient);
        Set(viewLoc, glViewPosition);
        Raylib.SetShaderValue(Shader, dirCountLoc, lights.DirectionalCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, pointCountLoc, lights.PointCount, ShaderUniformDataType.Int);
        if (lights.DirectionalCount > 0)
        {
            SetVectors(dirDirLoc, lights.DirectionalDirections, lights.DirectionalCount);
            SetVectors(dirColorLoc, lights.DirectionalColors, lights.DirectionalCount);
        }
        if (lights.PointCount > 0)
        {
            SetVectors(pointPosLoc, lights.PointPositions, lights.PointCount);
            SetVectors(pointColorLoc, lights.PointColors, lights.PointCount);
            fixed (float* ranges = lights.PointRanges)
                Raylib.SetShaderValueV(Shader, pointRangeLoc, ranges, ShaderUniformDataType.Float, lights.PointCount);
        }
    }

    /// <summary>
    /// Per surface: its glow, how sharp its highlight is (smooth surfaces shine more narrowly), the floor lines,
    /// the character rim (black for none) and the metres its pattern picture spans (0 for none).
    /// </summary>
    public void SetSurface(Vector3 emission, float roughness, float grid, Vector3 rim, float patternMetres)
    {
        Set(emissionLoc, emission);
        Raylib.SetShaderValue(Shader, patternLoc, patternMetres, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shininessLoc, 4f + (1f - roughness) * 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, glossLoc, (1f - roughness) * 0.4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, gridLoc, grid, ShaderUniformDataType.Float);
        Set(rimLoc, rim);
    }

    void Set(int loc, Vector3 value) => Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);

    void SetVectors(int loc, Vector3[] values, int count)
    {
        fixed (Vector3* data = values)
            Raylib.SetShaderValueV(Shader, loc, data, ShaderUniformDataType.Vec3, count);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
