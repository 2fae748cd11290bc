/*
 * Starts the game's host with a given window size and checks that the first scene's fader has
 * exactly that size.
 */
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Tests.Window;

public sealed class FirstSceneSizeTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_first_scene_is_built_at_the_windows_size_so_its_fader_covers_the_window(int width, int height)
    {
        // Level 1: the start-up scene has no fader of its own.
        var options = new RunOptions { Mode = RunMode.Screenshot, Frames = 1, Scene = 2 };
        var started = HostFactory.TryStart(options, new ManualRealTime(), new MemoryLog(), null, new SilentAudioOutput(),
            new StringWriter(), out var host, new ScreenSize(width, height));

        Assert.True(started);
        // No frame has been run yet, so the fader can only have its size from the one passed to
        // TryStart.
        var fader = host!.Scene.FindWithTag("Fader")!.GetComponent<ScreenTexture>()!;
        Assert.Equal(new PixelRect(0f, 0f, width, height), fader.PixelInset);
    }
}
