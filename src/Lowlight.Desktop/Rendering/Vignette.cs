using System.Numerics;
using Raylib_cs;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// A gentle darkening towards the corners of the view, over the world and under the texts: the eye rests on the
/// middle, where the player is, and the edges sink into the dark.
/// A picture laid over the whole view would cost software GL a blended layer of every pixel, so the lit surfaces
/// darken themselves (<see cref="ShaderFunction"/>), the flat-coloured shapes (shadows, beams, the assist view)
/// are drawn through <see cref="BeginFlat"/>, and the background is painted darkened where nothing else was drawn,
/// its darkening worked out at the corners of fine rings (<see cref="Keep"/>) instead of at every pixel.
/// </summary>
public sealed class Vignette : IDisposable
{
    /// <summary>How dark the very corners get (0..1 of black).</summary>
    public const float CornerDarkness = 0.55f;
    // Inside this distance from the middle (in halves of the view's diagonal) the vignette keeps every colour whole.
    const float Untouched = 0.45f;

    static string Glsl(float value) => value.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The share of a colour the vignette keeps at <paramref name="p"/>, a place in the view from -1 to 1 across and
    /// up (the same as <see cref="ShaderFunction"/> works out per pixel).
    /// </summary>
    public static float Keep(Vector2 p)
    {
        var t = Math.Clamp((p.Length() * 0.70710678f - Untouched) / (1f - Untouched), 0f, 1f);
        return 1f - CornerDarkness * t * t * (3f - 2f * t);
    }

    /// <summary>
    /// GLSL: the share of a pixel's colour the vignette keeps, from the pixel's place in a view of
    /// <c>screenSize</c> pixels: all of it inside the middle, <see cref="CornerDarkness"/> less in the corners.
    /// </summary>
    public static readonly string ShaderFunction = $$"""
        uniform vec2 screenSize;
        float vignetteKeep() {
            vec2 p = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            float t = clamp((length(p) * 0.70710678 - {{Glsl(Untouched)}}) / {{Glsl(1f - Untouched)}}, 0.0, 1.0);
            return 1.0 - {{Glsl(CornerDarkness)}} * t * t * (3.0 - 2.0 * t);
        }
        """;

    // Raylib's own shapes, their colour and picture darkened as the lit surfaces are.
    const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static readonly string FlatFragment = "#version 330\n" + ShaderFunction + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor.rgb *= vignetteKeep();
        }
        """;

    // The background: a quad over the whole view on the far plane, so the depth test keeps it off everything drawn.
    const string BackgroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    // The colours come already darkened from the rings' corners.
    const string BackgroundFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(fragColor.rgb, 1.0);
        }
        """;

    readonly Shader flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
    readonly Shader background = Raylib.LoadShaderFromMemory(BackgroundVertex, BackgroundFragment);

    /// <summary>The size in pixels of what is drawn into (the window, or the picture drawn off screen), as the shaders' <c>screenSize</c> takes it.</summary>
    public static Vector2 ScreenSize => new(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());

    public const int RingSteps = 32;
    // Rings across the band the vignette darkens: a straight blend between neighbours stays within a fifth of a
    // colour step of the curve on the background.
    public const int Bands = 6;
    // The outermost ring lies far enough out that its straight sides still pass outside the view's corners.
    static readonly float Outermost = MathF.Sqrt(2f) / MathF.Cos(MathF.PI / RingSteps) + 0.01f;

    /// <summary>
    /// Draws the vignetted background wherever nothing has been drawn yet this frame (inside BeginMode3D). The
    /// middle, where the vignette leaves the colour as it was cleared, is not drawn over at all.
    /// </summary>
    public void DrawBackground(Color colour)
    {
        // A shader that failed to build would place the rings anywhere.
        if (!LitProgram.Built(background)) return;
        Raylib.BeginShaderMode(background);
        Rlgl.Begin(DrawMode.Quads);
        // The view in clip space is the square from -1 to 1; the untouched middle is the circle inside it. Rings of
        // quads from a polygon inside that circle out past the square's corners cover all the vignette darkens.
        for (var band = 0; band <= Bands; band++)
        {
            var (inner, outer) = (Radius(band), Radius(band + 1));
            for (var k = 0; k < RingSteps; k++)
            {
                var (a, b) = (Direction(k), Direction(k + 1));
                Corner(a * inner, colour);
                Corner(a * outer, colour);
                Corner(b * outer, colour);
                Corner(b * inner, colour);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode();
    }

    /// <summary>The radius of ring <paramref name="band"/> (0 to <see cref="Bands"/> + 1, clip space): evenly from the untouched circle to the corners, then one beyond them.</summary>
    public static float Radius(int band)
    {
        var untouched = Untouched * MathF.Sqrt(2f);
        return band > Bands ? Outermost : untouched + (MathF.Sqrt(2f) - untouched) * band / Bands;
    }

    static void Corner(Vector2 p, Color colour)
    {
        var keep = Keep(p);
        Rlgl.Color4ub(Darken(colour.R, keep), Darken(colour.G, keep), Darken(colour.B, keep), 255);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static byte Darken(byte value, float keep) => (byte)MathF.Round(value * keep);

    static Vector2 Direction(int step)
    {
        var angle = 2f * MathF.PI * step / RingSteps;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Raylib's shapes drawn until <see cref="EndFlat"/> are darkened with the view.</summary>
    public void BeginFlat()
    {
        // Failed to build: raylib's own shader draws them, not darkened.
        if (!LitProgram.Built(flat)) return;
        SetScreenSize(flat);
        Raylib.BeginShaderMode(flat);
    }

    public void EndFlat()
    {
        if (LitProgram.Built(flat)) Raylib.EndShaderMode();
    }

    static void SetScreenSize(Shader shader) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "screenSize"), ScreenSize, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        Raylib.UnloadShader(flat);
        Raylib.UnloadShader(background);
    }
}
