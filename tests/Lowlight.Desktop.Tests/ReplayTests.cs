/*
 * Runs the game from its command line and checks what a run prints and exits with: its trace hash,
 * its frame times and its error messages. ChildProcess starts the game's assembly as a separate
 * dotnet process, for checks that need real pipes or a fresh process; the others go through
 * CliRun. Most tests compare the hash line taken from the error output, while the frame-time test
 * parses the JSON trace on standard output.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Lowlight.Desktop.Tests;

/// <summary>The game as its own process: what a person repeating a run, or piping its trace, sees.</summary>
public static class ChildProcess
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // dotnet takes its first argument as the assembly to run, so this path has to come before
        // the game's own options. ArgumentList passes each entry as one argument, so a path with
        // spaces stays whole.
        start.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    public static (int ExitCode, string Out, string Err) Run(params string[] args)
    {
        using var child = Process.Start(StartInfo(args))!;
        // Both streams are redirected, so both must be drained at once. Were standard error read
        // only after standard output ended, a child that filled the error pipe would block, never
        // close its output, and the two processes would wait for each other.
        var err = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, output, err.Result);
    }
}

public class ReplayTests
{
    static ContentFolder Content() => new ContentFolder()
        .Write("scenes/build.json", """{ "scenes": ["first.json"] }""")
        .Write("scenes/first.json", """
            { "objects": [ { "name": "echo", "components": [ { "type": "CliRandomEcho" }, { "type": "CliFrameTimeEcho" } ] } ] }
            """);

    static string GuardRoom => Path.Combine(Engine.Content.ContentLibrary.FindDefaultRoot(), "scenes", "fixtures", "enemies_two_guards.json");

    /// <summary>
    /// Single throws unless exactly one line mentions the hash, so a missing or repeated line fails
    /// the test. Trim also drops the carriage return that splitting on a newline leaves on Windows.
    /// </summary>
    static string HashLine(string err) => err.Split('\n').Single(l => l.Contains("trace hash")).Trim();

    [Fact]
    public void Two_processes_with_the_same_scene_input_and_seed_print_the_same_seed_and_hash()
    {
        // The child processes know the game's components only: a shipped room with two guards, walked through.
        using var content = new ContentFolder().Write("walk.input", "2 Shout press\n3 Vertical 1\n40 Horizontal 0.5\n");
        // Ninety frames run well past the last scripted input, at frame 40, so its effects enter
        // the hash too.
        string[] Args(string seed) => ["--headless", "--frames", "90", "--scene-file", GuardRoom, "--input", content.PathOf("walk.input"), "--seed", seed];

        var first = ChildProcess.Run(Args("5"));
        var second = ChildProcess.Run(Args("5"));
        var other = CliRun.Of(Args("6"));

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.Matches(@"^info: seed 5; trace hash [0-9a-f]{16}$", HashLine(first.Err));
        Assert.Equal(HashLine(first.Err), HashLine(second.Err));
        // The pattern above fixes the hash at 16 hex digits, so the last 16 characters are the
        // hash alone. It must agree between a child process and a CliRun with the same arguments.
        Assert.Equal(HashLine(first.Err)[^16..], HashLine(CliRun.Of(Args("5")).Err)[^16..]);
        Assert.StartsWith("info: seed 6;", HashLine(other.Err));
    }

    [Fact]
    public void The_seed_reaches_the_game_s_random_choices_so_another_seed_is_another_run()
    {
        // From start-up, the advertising networks draw whether each first load fills.
        string Hash(string seed) => HashLine(CliRun.Of("--headless", "--frames", "300", "--seed", seed).Err)[^16..];

        Assert.Equal(Hash("2"), Hash("2"));
        Assert.NotEqual(Hash("1"), Hash("2"));
    }

    [Fact]
    public void Frame_seconds_sets_the_length_of_each_headless_frame_and_the_clock_caps_it()
    {
        using var content = Content();
        // Two frames are run and the second output line is read; its events must hold exactly one
        // string starting with deltaTime.
        string DeltaTime(string seconds) => JsonDocument.Parse(CliRun.Of("--headless", "--frames", "2", "--content", content.Root,
                "--frame-seconds", seconds, "--trace", "-").OutLines[1]).RootElement.GetProperty("events")
            .EnumerateArray().Select(e => e.GetString()!).Single(e => e.StartsWith("deltaTime"));
        Assert.Equal("deltaTime 0.333", DeltaTime("0.333"));
        Assert.Equal("deltaTime 0.05", DeltaTime("0.05"));
        // Two seconds is accepted as an option, yet the frame lasts only 0.333, the same as when
        // 0.333 is asked for.
        Assert.Equal("deltaTime 0.333", DeltaTime("2"));
    }

    /// <summary>
    /// Zero and below, a value too large (11, where 2 is accepted), NaN and plain text must all
    /// give exit code 2 and a message quoting the value as typed.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("11")]
    [InlineData("NaN")]
    [InlineData("soon")]
    public void Frame_seconds_out_of_range_exits_2(string seconds)
    {
        var run = CliRun.Of("--headless", "--frames", "1", "--frame-seconds", seconds);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"--frame-seconds {seconds}: expected a number of seconds above 0", run.Err);
    }

    [Fact]
    public async Task A_trace_into_a_closed_pipe_exits_1()
    {
        if (OperatingSystem.IsWindows()) return;
        using var child = Process.Start(ChildProcess.StartInfo("--headless", "--frames", "20000", "--scene-file", GuardRoom, "--trace", "-"))!;
        var err = child.StandardError.ReadToEndAsync();
        // Blocks until the first byte arrives, so the pipe closes during the run and not before
        // it. With 20000 frames asked for, the child still has trace to write when the reader goes
        // away.
        child.StandardOutput.BaseStream.ReadByte(); // the run has started writing
        child.StandardOutput.Close();
        await child.WaitForExitAsync();
        Assert.Equal(1, child.ExitCode);
        Assert.Contains("cannot write the trace -", await err);
    }
}
