using System.Numerics;
using Raylib_cs;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>
/// The threat colours as players with a colour-vision deficiency see them: each colour passed through the published
/// simulation matrices of Machado, Oliveira and Fernandes (2009, severity 1) in linear light, then compared in CIELAB.
/// </summary>
public sealed class ThreatColourTests
{
    /// <summary>Two colours this far apart (CIE 1976 delta E) are told apart at a glance; about 2 is the least seen at all.</summary>
    const double Apart = 20;

    static readonly Dictionary<string, double[,]> Deficiencies = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    static Vector3 Lab(double r, double g, double b)
    {
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return new Vector3((float)(116 * F(y) - 16), (float)(500 * (F(x) - F(y))), (float)(200 * (F(y) - F(z))));
    }

    static Vector3 Seen(Color c, double[,] m)
    {
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var o = new double[3];
        for (var i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        return Lab(o[0], o[1], o[2]);
    }

    /// <summary>What must be told apart: the three states, the seen wedge against the calm and wary cones, the beams and the alarm's red.</summary>
    static IEnumerable<(string, Color, string, Color)> Pairs(ThreatPalette p)
    {
        var named = new List<(string, Color)> { ("calm", p.Calm), ("wary", p.Wary), ("alert", p.Alert), ("alarm", p.Alarm) };
        if (p.Beam is { } beam) named.Add(("beam", beam));
        for (var i = 0; i < named.Count; i++)
            for (var j = i + 1; j < named.Count; j++) yield return (named[i].Item1, named[i].Item2, named[j].Item1, named[j].Item2);
        yield return ("seen", p.Seen, "calm", p.Calm);
        yield return ("seen", p.Seen, "wary", p.Wary);
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void The_safe_colours_stay_apart_under_each_deficiency(string deficiency)
    {
        var m = Deficiencies[deficiency];
        foreach (var (a, ca, b, cb) in Pairs(ThreatPalette.ColourblindSafe))
        {
            var distance = Vector3.Distance(Seen(ca, m), Seen(cb, m));
            Assert.True(distance >= Apart, $"{a} and {b} are only {distance:0.0} apart under {deficiency}");
        }
    }

    [Fact]
    public void The_standard_colours_run_together_for_red_green_deficiencies_which_is_why_the_safe_ones_exist()
    {
        // The standard lasers are drawn in their own red, the alarm's red too: under deuteranopia they are one colour.
        var standard = ThreatPalette.Standard with { Beam = new Color(255, 26, 26, 255) };
        var m = Deficiencies["deuteranopia"];
        Assert.Contains(Pairs(standard), p => Vector3.Distance(Seen(p.Item2, m), Seen(p.Item4, m)) < Apart);
    }

    [Fact]
    public void The_marks_differ_by_shape_as_well_as_colour()
    {
        var wary = ThreatView.MarkOutline(WatchState.Wary, Vector2.Zero, 20f);
        var alert = ThreatView.MarkOutline(WatchState.Alert, Vector2.Zero, 20f);
        Assert.Equal(4, wary.Length);   // a diamond behind "?"
        Assert.Equal(3, alert.Length);  // a triangle behind "!"
        Assert.True(alert[0].Y < 0f && alert[1].Y > 0f, "the triangle points up");
    }
}
