/*
 * Runs the separately built render baseline through dotnet for three frames and checks its exit
 * code and summary line. The program's path is derived from this test's own output folder, so both
 * projects must be built with the same configuration and target framework. Without a display the
 * test is skipped.
 */
using System.Diagnostics;

namespace Lowlight.Desktop.Tests.Window;

public sealed class RenderBaselineTests
{
    /// <summary>The render baseline built beside this test project, in the same configuration.</summary>
    static string BaselinePath()
    {
        // tests/Lowlight.Desktop.Tests/bin/CONFIG/TFM/ -> bench/Lowlight.RenderBaseline/bin/CONFIG/TFM/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        // Five parents up from the framework folder: configuration, bin, project, tests, then the
        // repository root.
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "bench", "Lowlight.RenderBaseline", "bin", config, tfm, "Lowlight.RenderBaseline.dll");
    }

    [SkippableFact]
    public void The_render_baseline_prints_its_figures_and_exits_cleanly()
    {
        var noDisplay = GameProcess.NoDisplayReason();
        Skip.If(noDisplay != null, $"the render baseline needs a display ({noDisplay}); run the tests inside xvfb-run -a");
        var path = BaselinePath();
        Assert.True(File.Exists(path), $"{path} was not built");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { path, "--scene", "1", "--frames", "3", "--antialias", "off" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; a full, unread pipe would block it and the
        // wait would time out.
        var err = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // A guard against a hung child, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill(entireProcessTree: true);

        // Kill does not wait for the end, and ExitCode throws on a running process, hence the -1.
        Assert.True(process.HasExited && process.ExitCode == 0, $"exit {(process.HasExited ? process.ExitCode : -1)}: {err.Result}");
        Assert.Contains("baseline scene 1 at 1280x720, 3 frames", output.Result);
    }
}
