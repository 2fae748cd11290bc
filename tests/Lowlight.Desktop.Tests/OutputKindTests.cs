/*
 * Points --trace and --record-route at a FIFO, a folder and a character device, and expects exit
 * code 2 with a message naming the option, the path and what was found there. xUnit builds a new
 * instance for each case, so each has its own temporary folder, deleted by Dispose.
 */
using System.Runtime.InteropServices;

namespace Lowlight.Desktop.Tests;

/// <summary>An output named on the command line is a regular file (or standard output): a FIFO nobody reads would block the run for ever.</summary>
public sealed class OutputKindTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-outputs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [SkippableTheory]
    [InlineData("--trace", "fifo", "a FIFO")]
    [InlineData("--record-route", "fifo", "a FIFO")]
    [InlineData("--trace", "folder", "a folder")]
    [InlineData("--trace", "/dev/full", "a character device")]
    public void An_output_that_is_no_regular_file_is_refused_before_the_run(string option, string kind, string said)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/full are Linux's");
        // Any other kind is itself the path, as with /dev/full.
        var path = kind switch
        {
            "fifo" => Path.Combine(folder, "out"),
            "folder" => folder,
            _ => kind,
        };
        // 0x1B6 is octal 666, read and write for everyone before the umask; C# has no octal
        // literals. mkfifo returns 0 on success.
        if (kind == "fifo") Assert.Equal(0, mkfifo(path, 0x1B6));
        string[] run = option == "--trace" ? ["--headless", "--frames", "1", "--trace", path] : ["--record-route", path, "--scene", "1"];

        var result = CliRun.Of(run);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"{option} {path}: it is {said}; the output is written to a regular file", result.Err);
    }
}
