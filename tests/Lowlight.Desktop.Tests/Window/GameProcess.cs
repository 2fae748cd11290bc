using System.Diagnostics;

namespace Lowlight.Desktop.Tests.Window;

/// <summary>
/// Runs the built game in a child process, so a window, its OpenGL context or a crash stays out of the test process.
/// </summary>
public static class GameProcess
{
    /// <summary>
    /// Exit code and everything printed. <paramref name="environment"/> sets variables for the child; a null value
    /// removes one.
    /// </summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lowlight.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        // A guard against a hung child, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the game did not finish within two minutes");
        }
        return (process.ExitCode, err.Result + stdout.Result);
    }

    /// <summary>Whether this test run can open windows (the tests run inside xvfb-run, or on a desktop).</summary>
    public static string? NoDisplayReason() => Lowlight.Desktop.Window.DisplayCheck.Problem();
}
