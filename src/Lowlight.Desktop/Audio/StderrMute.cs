using System.Runtime.InteropServices;

namespace Lowlight.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null while a native library opens a device, then back. The sound
/// library and ALSA below it write dozens of lines there on a machine without a sound card; the game says it in one.
/// Where the C library cannot be reached (not a Unix), nothing is muted.
/// </summary>
internal static partial class StderrMute
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public static T While<T>(Func<T> work)
    {
        int saved = -1, sink = -1;
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                Console.Error.Flush();
                saved = Dup(StandardError);
                sink = saved >= 0 ? Open("/dev/null", WriteOnly) : -1;
                if (sink >= 0) Dup2(sink, StandardError);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = sink = -1; }
        try { return work(); }
        finally
        {
            if (sink >= 0)
            {
                Dup2(saved, StandardError);
                Close(sink);
            }
            if (saved >= 0) Close(saved);
        }
    }
}
