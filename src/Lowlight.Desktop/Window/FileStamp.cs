namespace Lowlight.Desktop.Window;

/// <summary>
/// What a poll sees of a file: whether it is there, its length and its last write time. An editor that saves by
/// writing a new file and renaming it over the old one changes the reading at that path just as a save in place does.
/// </summary>
public readonly record struct FileStamp(bool Exists, long Length, long WriteTicks)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(true, info.Length, info.LastWriteTimeUtc.Ticks) : default;
    }
}
