/*
 * Checks that scene files, input scripts and preferences refuse paths that are not regular files,
 * and that an oversized scene is refused. The tests make a real FIFO through libc or name
 * /dev/zero, then look for the reason in the exception or the log. A reader that opened such a
 * path blindly would hang the test run instead of failing an assertion.
 */
using System.Runtime.InteropServices;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>A fact that needs Linux's FIFOs and devices; elsewhere it reports itself skipped.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (FIFOs, /dev/zero)";
    }
}

/// <summary>Names that point at something other than a file: a FIFO would block for ever, /dev/zero never ends.</summary>
public sealed class FileKindTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test has its own folder, and Dispose
    /// removes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("lowlight-kinds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    string Fifo()
    {
        var path = Path.Combine(folder, "scene.json");
        // mkfifo returns 0 on success; checking it here keeps a failed setup from looking like a
        // failed refusal.
        Assert.Equal(0, mkfifo(path, 0x1B6));
        return path;
    }

    [LinuxFact]
    public void A_fifo_named_as_a_scene_or_an_input_script_is_refused_without_waiting_for_a_writer()
    {
        var fifo = Fifo();
        var scene = Assert.Throws<ContentException>(() => JsonFiles.Read(fifo));
        Assert.Contains("is a FIFO, not a regular file", scene.Message);
        Assert.StartsWith(fifo, scene.Message);
        Assert.Contains("a FIFO", Assert.Throws<ContentException>(() => InputScript.Load(fifo)).Message);
    }

    [LinuxFact]
    public void Dev_zero_as_a_scene_or_an_input_script_is_refused_as_a_device()
    {
        Assert.Contains("/dev/zero: file: cannot be read: it is a character device", Assert.Throws<ContentException>(() => JsonFiles.Read("/dev/zero")).Message);
        Assert.Contains("character device", Assert.Throws<ContentException>(() => InputScript.Load("/dev/zero")).Message);
    }

    [LinuxFact]
    public void Preferences_on_a_fifo_are_read_as_unreadable_and_never_written()
    {
        var log = new MemoryLog();
        var prefs = new Engine.Platform.Preferences(Fifo(), log);
        // The changed value gives the flush something to write, so a WriteCount of 0 shows that
        // the write was held back, not that nothing was due.
        prefs.SetInt("lvl2", 1);
        prefs.FlushIfChanged();
        Assert.Equal(0, prefs.WriteCount);
        Assert.Contains(log.Lines, l => l.StartsWith("warning:") && l.Contains("a FIFO"));
    }

    [Fact]
    public void A_scene_of_100_MB_is_refused_with_its_size_before_it_is_read()
    {
        var path = Path.Combine(folder, "huge.json");
        using (var file = File.Create(path)) file.SetLength(100L * 1024 * 1024); // sparse: nothing is written
        var e = Assert.Throws<ContentException>(() => JsonFiles.Read(path));
        // 100 * 1024 * 1024 = 104857600, the length set above.
        Assert.Contains("it is 104857600 bytes (100 MB)", e.Message);
        Assert.Contains("16 MB", e.Message);
    }
}
