using Lowlight.Engine.Animation;

namespace Lowlight.Engine.Tests.Animation;

public sealed class BlendTree2DTests
{
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // The guards' locomotion: speed by turn rate, three by three.
        { "grid", [0f, 0f, 0f, 2f, 2f, 2f, 5.5f, 5.5f, 5.5f], [-3.49f, 0f, 3.49f, -3.49f, 0f, 3.49f, -3.49f, 0f, 3.49f] },
        { "fan", [0f, 1f, -1f, 0.7f, -0.7f], [0f, 0f, 0f, 0.7f, 0.7f] },
        // Two clips on one point, which an author can write by mistake.
        { "doubled", [0f, 1f, 1f, 0f], [0f, 0f, 0f, 1f] },
    };

    /// <summary>The plain weighing, the quick one band at a time, and the quick one eight bands at a time (where the processor can).</summary>
    public enum Form { Plain, OneAtATime, Lanes }

    static BlendTree2D Tree(float[] x, float[] y, Form form) => new()
    {
        Clips = x.Select((_, i) => new AnimationClip
        {
            Name = $"c{i}", LengthSeconds = 1f, ForwardSpeed = 0f, TurnRate = 0f, Pose = "idle", Curves = [],
        }).ToArray(),
        ParameterX = 0,
        ParameterY = 1,
        X = x,
        Y = y,
        PlainForm = form == Form.Plain,
        OneAtATime = form == Form.OneAtATime,
    };

    /// <summary>Values on the clips' points, between and far beyond them, and broken ones: the quick weighing must match the plain one bit for bit.</summary>
    public static TheoryData<string, float[], float[], Form> LayoutsAndForms()
    {
        var data = new TheoryData<string, float[], float[], Form>();
        foreach (var row in Layouts)
            foreach (var form in new[] { Form.OneAtATime, Form.Lanes })
                data.Add((string)row[0], (float[])row[1], (float[])row[2], form);
        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutsAndForms))]
    public void QuickWeighingGivesThePlainWeightsToTheBit(string layout, float[] x, float[] y, Form form)
    {
        var quick = Tree(x, y, form);
        var plain = Tree(x, y, Form.Plain);
        var values = new List<(float, float)>();
        for (var i = 0; i < x.Length; i++) values.Add((x[i], y[i]));
        var random = new Random(layout.Length);
        for (var i = 0; i < 4000; i++) values.Add(((float)(random.NextDouble() * 14 - 4), (float)(random.NextDouble() * 14 - 7)));
        values.AddRange([(1e30f, -1e30f), (float.PositiveInfinity, 0f), (float.NaN, 1f), (-0f, -0f), (0.5f, 1e-30f)]);
        var a = new float[x.Length];
        var b = new float[x.Length];
        foreach (var (px, py) in values)
        {
            quick.Weigh([px, py], a);
            plain.Weigh([px, py], b);
            for (var i = 0; i < a.Length; i++)
                Assert.True(BitConverter.SingleToInt32Bits(a[i]) == BitConverter.SingleToInt32Bits(b[i]),
                    $"{layout} at ({px}, {py}): clip {i} weighs {a[i]}, plainly {b[i]}");
        }
    }

    [Fact]
    public void AValueOnAClipsPointPlaysThatClipAlone()
    {
        var tree = Tree([0f, 2f, 5.5f], [0f, 3.49f, 0f], Form.Lanes);
        var weights = new float[3];
        tree.Weigh([2f, 3.49f], weights);
        Assert.Equal([0f, 1f, 0f], weights);
    }
}
