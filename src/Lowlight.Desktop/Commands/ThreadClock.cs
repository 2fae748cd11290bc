using System.Runtime.InteropServices;

namespace Lowlight.Desktop.Commands;

/// <summary>
/// The processor time of the calling thread. Software GL shades on threads of its own but works out every draw on
/// the thread that asks for it, and a frame can go no faster than that thread: its share is the part of a frame
/// that more cores do not shorten.
/// </summary>
public static partial class ThreadClock
{
    const int RusageThread = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        // The rest of the kernel's record, unread.
        public unsafe fixed long Rest[14];
    }

    /// <summary>Milliseconds of processor time this thread has used, or null where the system does not say.</summary>
    public static double? Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetUsage(RusageThread, out var usage) != 0) return null;
            return (usage.UserSeconds + usage.SystemSeconds) * 1000.0 + (usage.UserMicros + usage.SystemMicros) / 1000.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetUsage(int who, out Usage usage);
}
