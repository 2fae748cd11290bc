using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Tests.Rendering;

public sealed class TextPlaceTests
{
    [Theory]
    // A title 320 px above the centre of a 720-high window is where it was placed ...
    [InlineData(0f, 320f, 600f, 30f, 1280, 720, 340f, 25f)]
    // ... and in a 600-high window it is pulled down to stay inside the top edge.
    [InlineData(0f, 320f, 600f, 30f, 800, 600, 100f, 8f)]
    [InlineData(0f, -330f, 600f, 20f, 800, 600, 100f, 572f)]
    // Off the side of a narrow window, pulled in; wider than the window, centred on it.
    [InlineData(500f, 0f, 200f, 20f, 800, 600, 592f, 290f)]
    [InlineData(0f, 0f, 900f, 20f, 800, 600, -50f, 290f)]
    public void A_text_sits_where_placed_but_never_off_the_window(float x, float y, float width, float height,
        int screenWidth, int screenHeight, float left, float top)
    {
        var corner = OverlayRenderer.TextCorner(new Vector2(x, y), new Vector2(width, height), new ScreenSize(screenWidth, screenHeight));
        Assert.Equal(new Vector2(left, top), corner);
    }
}
