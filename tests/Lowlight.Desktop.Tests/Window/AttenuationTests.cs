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

    [Theory]
    [InlineData(0f, 22f, -8f, 0f, 0f, 0f)] // the follow camera, looking at the player: heard at the player
    [InlineData(5f, 10f, 0f, 5f, 0f, 10f)] // looking down at 45 degrees: heard where the view meets the floor
    [InlineData(5f, 10f, 0f, 5f, 10f, 10f)] // looking level: heard at the camera
    [InlineData(0f, 10f, 0f, 0f, 10f, 0f)] // looking up: heard at the camera
    public void The_game_is_heard_from_the_floor_the_camera_looks_at(float x, float y, float z, float lookX, float lookY, float lookZ)
    {
        var camera = new Vector3(x, y, z);
        var forward = new Vector3(lookX, lookY, lookZ) - camera;
        var expected = lookY == 0f && y > 0f && forward.Y < 0f ? new Vector3(lookX, 0f, lookZ) : camera;
        var ear = Attenuation.Ear(camera, forward);
        Assert.True(Vector3.Distance(expected, ear) < 1e-3f, $"heard at {ear}");
    }
}
