using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// Draws a fixture scene through the real window, as the executable does, in a child process so the window and its
/// OpenGL context stay out of the test process. Needs a display: CI runs the tests inside xvfb-run.
/// </summary>
public sealed class ScreenshotWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lowlight-shot-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_screenshot_of_the_player_room_is_a_drawn_picture_of_the_window_size()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set, so the window test did not run; run the tests inside xvfb-run -a to draw.");
            return;
        }
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, "room.png");
        var scene = Path.Combine(AppContext.BaseDirectory, "content", "scenes", "fixtures", "player_room.json");

        var (code, err) = RunGame("--screenshot", png, "--frames", "20", "--scene-file", scene);

        Assert.True(code == 0, $"exit {code}: {err}");
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 10; y < image.Height; y += 40)
                for (var x = 10; x < image.Width; x += 40)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // Floor, walls, their shading and the player: many colours, where a failed draw gives one or two.
            Assert.True(colours.Count >= 8, $"only {colours.Count} colours in the picture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());
    }

    static (int Code, string Err) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lowlight.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not finish within two minutes");
        }
        return (process.ExitCode, err.Result + stdout.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
