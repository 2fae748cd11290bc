/*
 * Starts the game as a child process under a chosen environment and checks the exit code and text
 * it gives when no display can be used. A missing display must end with exit 1, while a wrong
 * scene argument must end with exit 2 and be reported ahead of it. Both process tests send
 * configuration and data to one temporary folder, which Dispose releases. A second class checks
 * display name parsing without starting a process.
 */
namespace Lowlight.Desktop.Tests.Window;

/// <summary>Without a display the game says so and suggests --headless, instead of crashing in the window library.</summary>
public sealed class NoDisplayTests : IDisposable
{
    readonly TempFolder temp = new("nodisplay");

    string folder => temp.Root;

    [Theory]
    [InlineData(null, null, "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)")]
    [InlineData(":4093", null, "the X display :4093 cannot be opened")]
    [InlineData(null, "wayland-93", "DISPLAY is not set")]
    public void Play_and_screenshot_without_a_usable_display_exit_1_with_a_message(string? display, string? wayland, string reason)
    {
        Directory.CreateDirectory(folder);
        // Both XDG folders point at the test's own folder, so anything a refused run stored there
        // shows up in the final emptiness check.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_CONFIG_HOME"] = folder, ["XDG_DATA_HOME"] = folder,
        };
        var png = Path.Combine(folder, "shot.png");

        // No arguments starts ordinary play; the second set takes a one-frame screenshot. Both
        // must fail alike.
        foreach (var args in new string[][] { [], ["--screenshot", png, "--frames", "1"] })
        {
            var (code, output) = GameProcess.Run(environment, args);
            var run = args.Length == 0 ? "play" : "screenshot";
            Assert.True(code == 1, $"{run}: exit {code}: {output}");
            Assert.Contains(reason, output);
            Assert.Contains("try --headless", output);
            // The window library's own name in the output would mean it was reached and complained
            // itself.
            Assert.DoesNotContain("GLFW", output);
        }
        Assert.False(File.Exists(png));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Theory]
    [InlineData(new[] { "--scene", "99" }, "--scene 99: the build list holds scenes 0 to 16")]
    [InlineData(new[] { "--screenshot", "shot.png", "--frames", "1", "--scene", "99" }, "--scene 99: the build list holds scenes 0 to 16")]
    [InlineData(new[] { "--bench-render", "--frames", "1", "--scene", "99" }, "--scene 99: the build list holds scenes 0 to 16")]
    [InlineData(new[] { "--scene-file", "no_such_scene.json" }, "--scene-file no_such_scene.json: there is no such file")]
    public void A_wrong_scene_is_reported_before_the_missing_display(string[] args, string problem)
    {
        Directory.CreateDirectory(folder);
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = folder, ["XDG_DATA_HOME"] = folder,
        };

        var (code, output) = GameProcess.Run(environment, args);

        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains(problem, output);
        // The word must be absent altogether, so a new case whose arguments contain "display"
        // could fail here if they are echoed.
        Assert.DoesNotContain("display", output);
        Assert.Contains(CommandLine.HelpPointer, output);
    }

    public void Dispose() => temp.Dispose();
}

public sealed class DisplayNameTests
{
    /// <summary>
    /// Only names without a host, or with "unix", give a number; the screen suffix is dropped, so
    /// ":12.1" gives "12". Other hosts and non-numeric names give null.
    /// </summary>
    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":12.1", "12")]
    [InlineData("unix:3", "3")]
    [InlineData("otherhost:0", null)]
    [InlineData("[::1]:0", null)]
    [InlineData(":x", null)]
    [InlineData("nothing", null)]
    public void A_local_display_is_known_by_its_number(string display, string? number) =>
        Assert.Equal(number, Lowlight.Desktop.Window.DisplayCheck.LocalDisplayNumber(display));
}
