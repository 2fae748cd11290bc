using System.Runtime.InteropServices;
using System.Text;

namespace Lowlight.Engine.Platform;

/// <summary>
/// Reads files that a person names (scenes, input scripts, preferences, settings) without trusting what they are:
/// a FIFO would block the read for ever and a device such as /dev/zero never ends, so anything but a regular file is
/// refused before it is opened, and no more than a cap is ever read.
/// </summary>
public static class RegularFile
{
    /// <summary>Scenes, templates, animator controllers, sounds, materials and input scripts.</summary>
    public const long ContentCap = 16L * 1024 * 1024;
    /// <summary>Preferences and settings: a few hundred bytes in practice.</summary>
    public const long SmallCap = 1024L * 1024;

    /// <summary>The whole text of the file (UTF-8); throws <see cref="IOException"/> saying why it was refused.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        if (Kind(path) is { } kind && kind != "a regular file")
            throw new IOException($"it is {kind}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooBig($"it is {Describe(stream.Length)}", maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw TooBig($"it holds more than {Describe(maxBytes)}", maxBytes);
        }
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(StripBom(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
    }

    static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    static IOException TooBig(string size, long maxBytes) => new($"{size}; the most such a file may hold is {Describe(maxBytes)}");

    static string Describe(long bytes) => bytes >= 1024 * 1024 ? $"{bytes} bytes ({bytes / (1024.0 * 1024.0):0.#} MB)" : $"{bytes} bytes";

    /// <summary>
    /// What the path names after following links ("a regular file", "a FIFO", "a character device" ...), or null
    /// where it cannot be told (a system without stat, a path that does not exist: opening it then says why).
    /// </summary>
    public static string? Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : null;
        var modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };
        if (modeOffset < 0) return Directory.Exists(path) ? "a folder" : null;
        var buffer = new byte[256];
        int result;
        try { result = Posix.stat(path, buffer); }
        catch (EntryPointNotFoundException)
        {
            try { result = Posix.__xstat(1, path, buffer); }
            catch (EntryPointNotFoundException) { return null; }
        }
        catch (DllNotFoundException) { return null; }
        if (result != 0) return null;
        var mode = BitConverter.ToUInt32(buffer, modeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a file",
        };
    }

    /// <summary>
    /// Up to <paramref name="maxBytes"/> of a file that another process may hold locked (the runtime's own open takes
    /// a lock, and waits on none, so it cannot read such a file); null where it cannot be read.
    /// </summary>
    public static string? ReadUnlocked(string path, int maxBytes)
    {
        if (OperatingSystem.IsWindows() || Kind(path) != "a regular file") return null;
        try
        {
            var fd = Posix.open(path, 0 /* O_RDONLY */);
            if (fd < 0) return null;
            try
            {
                var buffer = new byte[maxBytes];
                var read = Posix.read(fd, buffer, maxBytes);
                return read <= 0 ? null : Encoding.UTF8.GetString(buffer, 0, (int)read);
            }
            finally { Posix.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int __xstat(int version, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
    }
}
