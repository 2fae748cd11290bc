using Microsoft.Win32.SafeHandles;

namespace Lowlight.Desktop;

/// <summary>
/// Standard output as a plain stream. The console's own writer drops a write into a closed pipe without a word, so
/// a trace piped into a reader that has gone would look complete; this one fails with an IOException instead.
/// </summary>
internal static class StandardOutput
{
    public static TextWriter? Open()
    {
        if (OperatingSystem.IsWindows()) return null;
        var stream = new FileStream(new SafeFileHandle(1, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
    }
}
