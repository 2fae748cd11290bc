using System.Numerics;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>What of the lit look a draw can show, beyond light, colour, glow, highlight and haze.</summary>
[Flags]
public enum SurfaceFeatures
{
    None = 0,
    /// <summary>A pattern picture painted over the colour.</summary>
    Pattern = 1,
    /// <summary>The baked floor shade on faces turned up near the floor.</summary>
    FloorShade = 2,
    All = Pattern | FloorShade,
}

/// <summary>
/// The lit-surface shader (OpenGL 3.3 core): a small constant ambient, directional lights with a soft wrap so faces
/// turned away stay readable, and point lights that fade to nothing at their range. Colours come in already
/// multiplied by the light's intensity.
/// Built from one source for the level's surfaces, and instanced for the characters' pieces (the only ones with a
/// rim). Software GL runs every line of a fragment shader whatever its branches say, so a draw gets only
/// the point lights that reach its bounds, and the surfaces come in builds that leave out what a draw cannot show:
/// the rim, the pattern of a plain surface and the floor shade on faces that are not floor (see
/// <see cref="SurfaceFeatures"/>). Each build costs software GL a moment to compile, so there are few.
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
        out vec3 worldPosition;
        out vec3 worldNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        void main() {
            worldPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // The cofactors of the model matrix turn normals as its inverse transpose does, up to length.
            mat3 m = mat3(instanceTransform);
            worldNormal = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #endif
        """;

    static readonly string Fragment = Vignette.ShaderFunction + $$"""
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 albedoLinear;
        uniform vec3 emissionLinear;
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
        uniform float fogStart;
        uniform int directionalCount;
        uniform vec3 directionalDirection[{{MaxDirectional}}];
        uniform vec3 directionalColor[{{MaxDirectional}}];
        uniform int pointCount;
        uniform vec3 pointPosition[{{MaxPoint}}];
        uniform vec3 pointColor[{{MaxPoint}}];
        uniform float pointInverseRange[{{MaxPoint}}];
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(worldNormal);
            vec3 eyeOffset = viewPosition - worldPosition;
            float eyeInverse = inversesqrt(dot(eyeOffset, eyeOffset));
            vec3 toEye = eyeOffset * eyeInverse;
            vec3 light = ambient;
            vec3 shine = vec3(0.0);
            for (int i = 0; i < directionalCount; i++) {
                vec3 toLight = -directionalDirection[i];
                float wrap = 0.15 + 0.85 * max(dot(n, toLight), 0.0);
                light += directionalColor[i] * wrap;
                shine += directionalColor[i] * pow(max(dot(n, normalize(toLight + toEye)), 0.0), shininess) * glossiness;
            }
            for (int i = 0; i < pointCount; i++) {
                // One inverse square root and no division: software GL works every lamp out at every pixel.
                // Beyond its range a lamp's fade is nought, so it adds nothing there.
                vec3 offset = pointPosition[i] - worldPosition;
                float inverse = inversesqrt(max(dot(offset, offset), 1e-8));
                float fade = max(1.0 - dot(offset, offset) * inverse * pointInverseRange[i], 0.0);
                float facing = 0.25 + 0.75 * max(dot(n, offset) * inverse, 0.0);
                light += pointColor[i] * (fade * fade * facing);
            }
            // Material colours are authored as seen on screen: light them in linear space, show them in sRGB.
            vec3 albedo = albedoLinear;
            vec3 detail = vec3(1.0);
        #ifdef PATTERN
            if (patternMetres > 0.0) {
                // Painted in world space on the face's own plane, so seams line up across neighbouring boxes.
                vec3 a = abs(n);
                vec2 uv = a.y > a.x && a.y > a.z ? worldPosition.xz : (a.x > a.z ? worldPosition.zy : worldPosition.xy);
                // Pattern pictures hold the square roots of their linear values (see SurfaceTextures).
                detail = texture(texture0, uv / patternMetres).rgb;
                detail *= detail;
                albedo *= detail;
                if (a.y < 0.5) {
                    // Walls and props darken towards the floor they stand on, and walls carry a dark skirting trim.
                    albedo *= mix(0.5, 1.0, smoothstep(0.0, 0.8, worldPosition.y));
                    if (worldPosition.y < 0.14 && worldPosition.y > -0.01) albedo *= 0.45;
                }
            }
        #endif
            // Floors get faint metre lines, so distance and motion read at a glance.
            if (gridStrength > 0.0 && n.y > 0.9) {
                vec2 cell = fract(worldPosition.xz);
                float edge = min(min(cell.x, 1.0 - cell.x), min(cell.y, 1.0 - cell.y));
                albedo *= 1.0 - gridStrength * (1.0 - smoothstep(0.0, 0.025, edge));
            }
        #ifdef SHADE
            if (floorShadeArea.z > 0.0 && n.y > 0.9 && worldPosition.y < {{FloorShadeBelow}}) {
                vec2 at = (vec2(worldPosition.x, -worldPosition.z) - floorShadeArea.xy) / floorShadeArea.zw;
                if (at.x >= 0.0 && at.y >= 0.0 && at.x <= 1.0 && at.y <= 1.0) light *= texture(texture1, at).r;
            }
        #endif
            vec3 colour = albedo * light + shine + emissionLinear * detail;
        #ifdef RIM
            // A rim in the character's own hue keeps it apart from a dark room.
            colour += rimColor * pow(1.0 - max(dot(n, toEye), 0.0), 2.5);
        #endif
            // A thin haze swallows what lies well beyond the player: the facility fades into the dark, not into a cut.
            float haze = 1.0 - exp(-fogDensity * max(dot(eyeOffset, eyeOffset) * eyeInverse - fogStart, 0.0));
            colour = mix(colour, fogColor, haze);
            finalColor = vec4(pow(colour, vec3(1.0 / 2.2)) * vignetteKeep(), colDiffuse.a);
        }
        """;

    /// <summary>The haze colour (linear) and how thick it is per metre beyond where it starts.</summary>
    public static readonly Vector3 FogColour = new(0.004f, 0.005f, 0.009f);
    public const float FogDensity = 0.035f;
    /// <summary>The haze starts this far beyond the floor point in the middle of the view (where the player stands).</summary>
    public const float FogBeyondMiddle = 6f;

    /// <summary>
    /// How far from the eye the haze starts: <see cref="FogBeyondMiddle"/> past the floor (y = 0) point the view
    /// is centred on, so the floor round the player is clear however high the camera flies; ten metres for a view
    /// that does not look down.
    /// </summary>
    public static float FogStart(Vector3 glEye, Vector3 glForward)
    {
        var down = -glForward.Y / MathF.Max(glForward.Length(), 1e-6f);
        var middle = down > 0.1f ? glEye.Y / down : 4f;
        return MathF.Max(middle, 4f) + FogBeyondMiddle;
    }

    SceneLights? lights;
    readonly int[] picked = new int[MaxPoint];

    /// <summary>The floor shade darkens only faces turned up that lie lower than this (metres).</summary>
    public const float FloorShadeBelow = 0.3f;

    readonly LitProgram[] surfaces = new LitProgram[(int)SurfaceFeatures.All + 1];

    public LightingShader()
    {
        for (var f = 0; f < surfaces.Length; f++)
            surfaces[f] = new LitProgram(Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + Defines((SurfaceFeatures)f) + Fragment), instanced: false);
        Figures = new LitProgram(Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330", "#version 330\n#define INSTANCED"),
            "#version 330\n#define RIM\n" + Defines(SurfaceFeatures.All) + Fragment), instanced: true);
    }

    static string Defines(SurfaceFeatures features) =>
        (features.HasFlag(SurfaceFeatures.Pattern) ? "#define PATTERN\n" : "")
        + (features.HasFlag(SurfaceFeatures.FloorShade) ? "#define SHADE\n" : "");

    /// <summary>Every build of the level's surfaces.</summary>
    public IReadOnlyList<LitProgram> AllSurfaces => surfaces;

    /// <summary>The build of the level's surfaces, drawn one mesh at a time, that shows these features.</summary>
    public LitProgram Surfaces(SurfaceFeatures features) => surfaces[(int)(features & SurfaceFeatures.All)];

    /// <summary>The program of the characters' pieces, drawn instanced, with the rim.</summary>
    public LitProgram Figures { get; }

    /// <summary>Both programs compiled and linked; raylib falls back to its own default shader otherwise.</summary>
    public bool IsReady => surfaces.All(p => p.IsReady) && Figures.IsReady;

    public void SetScene(SceneLights sceneLights, Vector3 glViewPosition, FloorShade? shade, float fogStart)
    {
        lights = sceneLights;
        var area = shade == null ? Vector4.Zero : new Vector4(shade.Origin, shade.SizeMetres.X, shade.SizeMetres.Y);
        foreach (var program in surfaces) program.SetScene(sceneLights, glViewPosition, area, fogStart);
        Figures.SetScene(sceneLights, glViewPosition, area, fogStart);
    }

    /// <summary>Gives <paramref name="program"/> the point lights that reach the box (OpenGL space) and no others.</summary>
    public void LightBox(LitProgram program, Vector3 min, Vector3 max)
    {
        if (lights == null) return;
        var count = lights.Reaching(min, max, picked);
        program.SetPointLights(lights, picked.AsSpan(0, count));
    }

    public void Dispose()
    {
        foreach (var program in surfaces) program.Dispose();
        Figures.Dispose();
    }
}
