/*
 * Covers the screenshot and render bench commands from two sides. The drawing tests run the game
 * in a child process, then load the saved PNG and judge it by its size and sampled colours, or
 * match the printed figures. The refusal tests go through CliRun and expect exit 2 with a message,
 * so they need no display. Pictures go to a folder that the drawing tests create and Dispose
 * deletes.
 */
using Raylib_cs;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// Draws scenes through the real window, as the executable does, in a child process so the window and its OpenGL
/// context stay out of the test process. Needs a display: CI runs the tests inside xvfb-run; without one these
/// tests report themselves skipped.
/// </summary>
public sealed class ScreenshotWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder. It is only a path until a test creates it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lowlight-shot-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A null size leaves the option out and expects 1280 by 720. The facility path climbs out of
    /// content/scenes to the Scenes folder beside the test binaries.
    /// </summary>
    [SkippableTheory]
    [InlineData("fixtures/player_room.json", null, 1280, 720)]
    [InlineData("fixtures/enemies_two_guards.json", "800x600", 800, 600)]
    [InlineData("startup.json", "1920x1080", 1920, 1080)]
    [InlineData("menu.json", null, 1280, 720)]
    [InlineData("../../Scenes/facility.json", "800x600", 800, 600, "--assist", "on")]
    public void A_screenshot_is_a_drawn_picture_of_the_window_size(string scene, string? size, int width, int height, params string[] more)
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the window test needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, "shot.png");
        var args = new List<string> { "--screenshot", png, "--frames", "20", "--scene-file", Path.Combine(AppContext.BaseDirectory, "content", "scenes", scene) };
        if (size != null) args.AddRange(["--window-size", size]);
        args.AddRange(more);

        var (code, output) = GameProcess.Run(null, [.. args]);

        Assert.True(code == 0, $"exit {code}: {output}");
        // Loading an image works in ordinary memory, so the test process needs no window of its
        // own.
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            // One pixel in every 40 each way, 576 samples at 1280 by 720, is enough to tell a
            // drawn scene from a blank one. Alpha is ignored.
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 10; y < image.Height; y += 40)
                for (var x = 10; x < image.Width; x += 40)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // Floor, walls, their shading and the characters: many colours, where a failed draw gives one or two.
            Assert.True(colours.Count >= 8, $"only {colours.Count} colours in the picture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The facility test level with the cones on or off, at 800 x 600, as sampled pixels.</summary>
    (byte, byte, byte)[] Shot(string cones)
    {
        Directory.CreateDirectory(folder);
        // Two calls with the same setting write the same file; that works because each call has
        // read its samples before the next begins.
        var png = Path.Combine(folder, $"cones-{cones}.png");
        var (code, output) = GameProcess.Run(null, "--screenshot", png, "--frames", "20", "--window-size", "800x600", "--antialias", "off",
            "--cones", cones, "--scene-file", Path.Combine(AppContext.BaseDirectory, "Scenes", "facility.json"));
        Assert.True(code == 0, $"exit {code}: {output}");
        var image = Raylib.LoadImage(png);
        try
        {
            // Every fourth pixel each way gives 200 by 150, or 30000 samples, in row order, so
            // equal indexes in two shots mean the same pixel.
            var samples = new List<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    samples.Add((c.R, c.G, c.B));
                }
            return [.. samples];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_guards_cones_show_on_the_floor_unless_turned_off()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the window test needs a display ({noDisplay}); run the tests inside xvfb-run -a");

        var on = Shot("on");
        var off = Shot("off");
        // The repeated shot is the control: without it, a difference between on and off could come
        // from unsteady drawing.
        var offAgain = Shot("off");

        var changed = on.Zip(off).Count(p => p.First != p.Second);
        Assert.Equal(off, offAgain); // the same frame is drawn the same, so what differs is the cones
        // More than one sample in a hundred must differ, here over 300 of 30000, so a few stray
        // pixels do not pass for cones.
        Assert.True(changed > on.Length / 100, $"the cones changed only {changed} of {on.Length} samples");
    }

    [Theory]
    [InlineData("shot.jpg", null, "shot.jpg: the picture is saved as PNG")]
    [InlineData("shot.png", "missing-input.txt", "missing-input.txt")]
    public void A_wrong_request_is_refused_before_any_window_opens(string file, string? input, string message)
    {
        var args = new List<string> { "--screenshot", Path.Combine(folder, file), "--frames", "1" };
        if (input != null) args.AddRange(["--input", Path.Combine(folder, input)]);
        var run = CliRun.Of([.. args]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Err);
        // The folder is normally absent here, as this test does not create it, and listing a
        // missing folder throws, so existence is tested first.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
    }

    /// <summary>
    /// A negative height is reported as a wrong format, like a missing or third number; a
    /// well-formed 100 is refused for its range instead.
    /// </summary>
    [Theory]
    [InlineData("800", "--window-size 800: expected WIDTHxHEIGHT in pixels")]
    [InlineData("800x-600", "--window-size 800x-600: expected WIDTHxHEIGHT")]
    [InlineData("100x600", "each 200 to 16384")]
    [InlineData("800x600x2", "--window-size 800x600x2: expected WIDTHxHEIGHT")]
    public void A_wrong_window_size_is_refused_with_exit_2(string size, string message)
    {
        var run = CliRun.Of("--screenshot", Path.Combine(folder, "shot.png"), "--frames", "1", "--window-size", size);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Err);
    }

    [Fact]
    public void A_window_size_outside_a_screenshot_is_refused()
    {
        // The size itself is valid, so the refusal can only come from the missing --screenshot.
        var run = CliRun.Of("--headless", "--frames", "1", "--window-size", "800x600");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--window-size works only with --screenshot", run.Err);
    }

    [SkippableFact]
    public void The_render_bench_prints_its_frame_figures()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the window test needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        var (code, output) = GameProcess.Run(null, "--bench-render", "--frames", "5", "--scene-file",
            Path.Combine(AppContext.BaseDirectory, "Scenes", "facility.json"));
        Assert.True(code == 0, $"exit {code}: {output}");
        // Times vary by machine, so only the wording, the number format and the count of 5 frames
        // are matched.
        Assert.Matches(@"5 frames: median [0-9.]+ ms \([0-9]+ fps\), 95th percentile [0-9.]+ ms, worst [0-9.]+ ms", output);
    }

    public void Dispose()
    {
        // Refused and skipped tests leave no folder to delete, which is the one failure ignored;
        // others, such as a file still in use, surface.
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
