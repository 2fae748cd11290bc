/*
 * Checks that SmoothEdges.IsSoftware tells software renderers from graphics cards by the
 * renderer's name.
 */
using Lowlight.Desktop.Window;

namespace Lowlight.Desktop.Tests.Window;

public class SmoothEdgesTests
{
    /// <summary>
    /// LLVM in a name decides nothing: the radeonsi row has it and is hardware. A null name does
    /// not count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData(null, false)]
    public void Software_graphics_are_told_by_the_renderer_name(string? renderer, bool software) =>
        Assert.Equal(software, SmoothEdges.IsSoftware(renderer));
}
