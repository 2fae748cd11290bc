using System.Runtime.InteropServices;

namespace Lowlight.Engine.Platform;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old or the new contents, never a
/// mix: the bytes go to a temporary file in the same folder, are flushed to disk, renamed over the old file, and the
/// folder itself is synced so the rename is durable too.
/// </summary>
/// <remarks>
/// Each write has a temporary name of its own, created only if it does not exist yet, so two writers never share
/// one (nor does a link planted under that name lead the bytes elsewhere). A path that is a symbolic link is
/// written through: the file it points at is replaced, the link stays.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The temporary files of writes to <paramref name="path"/> start with this.</summary>
    public static string TemporaryPrefixOf(string path) => path + ".tmp-";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temporary = TemporaryPrefixOf(full) + Guid.NewGuid().ToString("N")[..12];
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Where a chain of symbolic links ends; the path itself when it is no link (or does not exist yet).</summary>
    public static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target == null ? path : Path.GetFullPath(target.FullName);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes a rename in the folder durable. Best effort: where the system offers no way, it does nothing.</summary>
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Posix.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
