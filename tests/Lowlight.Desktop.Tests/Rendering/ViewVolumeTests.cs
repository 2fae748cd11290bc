using System.Numerics;
using Lowlight.Desktop.Rendering;
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Rendering;

/// <summary>A draw is left out only when none of it can be on screen; one that pokes in at an edge is kept.</summary>
public sealed class ViewVolumeTests
{
    // At 10 m up looking down the -z axis with a 60 degree view, 16:9.
    static ViewVolume Aimed()
    {
        var volume = ViewVolume.Everything();
        volume.Aim(new Camera3D(new Vector3(0f, 10f, 0f), new Vector3(0f, 10f, -1f), Vector3.UnitY, 60f, CameraProjection.Perspective), 16f / 9f);
        return volume;
    }

    [Theory]
    [InlineData(0f, 10f, -20f, true)]    // straight ahead
    [InlineData(0f, 10f, 20f, false)]    // behind the camera
    [InlineData(30f, 10f, -20f, false)]  // far off to the right: the view is about 20.5 m wide each side at 20 m
    [InlineData(20f, 10f, -20f, true)]   // its left edge just inside the right side
    [InlineData(0f, 25f, -20f, false)]   // above the top: the view reaches about 12 m above the eye at 21 m
    [InlineData(0f, -1.2f, -20f, true)]  // low, its top edge at the bottom of the view
    public void A_box_is_seen_unless_it_lies_wholly_outside_a_side(float x, float y, float z, bool seen)
    {
        var half = new Vector3(1f);
        Assert.Equal(seen, Aimed().Sees(new Vector3(x, y, z) - half, new Vector3(x, y, z) + half));
    }

    [Fact]
    public void Before_it_is_aimed_it_sees_everything()
    {
        Assert.True(ViewVolume.Everything().Sees(new Vector3(1000f), new Vector3(1001f)));
    }
}
