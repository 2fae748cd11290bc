/*
 * Pins the curve that turns the distance between a sound and the listener into a gain: 1 up to 3
 * m, 0 from 60 m on, and strictly falling in between. The first test fixes the two flat ends, the
 * second walks the slope.
 */
using System.Numerics;
using Lowlight.Desktop.Audio;

namespace Lowlight.Desktop.Tests.Window;

public class AttenuationTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(60f, 0f)]
    [InlineData(500f, 0f)]
    public void Sounds_are_full_nearby_and_silent_far_away(float metres, float gain)
    {
        Assert.Equal(gain, Attenuation.Gain(new Vector3(0f, 0f, metres), Vector3.Zero), 4);
    }

    [Fact]
    public void Sounds_fade_steadily_with_distance()
    {
        // Starts from the gain at 3 m, so the sample at 3.5 m must already be below 1. The last
        // sample, at 59.5 m, must still be above 0.
        var last = 1f;
        for (var d = 3.5f; d < 60f; d += 0.5f)
        {
            var gain = Attenuation.Gain(new Vector3(d, 0f, 0f), Vector3.Zero);
            Assert.True(gain < last && gain > 0f, $"at {d} m: {gain}");
            last = gain;
        }
    }
}
