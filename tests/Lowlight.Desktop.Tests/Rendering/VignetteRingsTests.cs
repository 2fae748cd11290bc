using System.Numerics;
using Lowlight.Desktop.Rendering;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>The background's darkening, worked out at the rings' corners and blended between them.</summary>
public sealed class VignetteRingsTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]                   // the middle keeps its colour
    [InlineData(0.6f, 0f, 1f)]                 // still inside the untouched circle
    [InlineData(1f, 1f, 1f - Vignette.CornerDarkness)]
    [InlineData(-1f, 1f, 1f - Vignette.CornerDarkness)]
    [InlineData(1.5f, 0f, 1f - Vignette.CornerDarkness)] // beyond the corners it stays as dark as they are
    public void Keep_runs_from_whole_in_the_middle_to_darkest_in_the_corners(float x, float y, float expected) =>
        Assert.Equal(expected, Vignette.Keep(new Vector2(x, y)), 5);

    [Fact]
    public void The_rings_cover_every_pixel_the_vignette_darkens()
    {
        // Inside the innermost ring nothing is darkened, and the outermost ring's straight sides pass outside the corners.
        Assert.Equal(1f, Vignette.Keep(new Vector2(Vignette.Radius(0), 0f)), 5);
        var outer = Vignette.Radius(Vignette.Bands + 1) * MathF.Cos(MathF.PI / Vignette.RingSteps);
        Assert.True(outer > MathF.Sqrt(2f), $"the outer ring's sides come within {outer} of the middle");
    }

    [Fact]
    public void A_straight_blend_between_rings_stays_within_a_colour_step_of_the_curve()
    {
        // The brightest background channel the game clears to is 18 of 255; nothing drawn differs by a whole step.
        const float brightest = 18f;
        var worst = 0f;
        for (var band = 0; band <= Vignette.Bands; band++)
        {
            var (inner, outer) = (Vignette.Radius(band), Vignette.Radius(band + 1));
            for (var k = 0; k < Vignette.RingSteps; k++)
            {
                var a = 2f * MathF.PI * k / Vignette.RingSteps;
                var b = 2f * MathF.PI * (k + 1) / Vignette.RingSteps;
                var (da, db) = (new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(MathF.Cos(b), MathF.Sin(b)));
                // The quad's corners in the order they are drawn, as its two triangles.
                Vector2[] corners = [da * inner, da * outer, db * outer, db * inner];
                foreach (var (i, j, l) in new[] { (0, 1, 2), (0, 2, 3) })
                    for (var u = 0f; u <= 1f; u += 0.0625f)
                    for (var v = 0f; u + v <= 1f; v += 0.0625f)
                    {
                        var w = 1f - u - v;
                        var p = corners[i] * w + corners[j] * u + corners[l] * v;
                        var blend = Vignette.Keep(corners[i]) * w + Vignette.Keep(corners[j]) * u + Vignette.Keep(corners[l]) * v;
                        worst = MathF.Max(worst, MathF.Abs(blend - Vignette.Keep(p)) * brightest);
                    }
            }
        }
        Assert.True(worst < 0.5f, $"the blend is {worst} of a colour step off");
    }
}
