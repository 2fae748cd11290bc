namespace Lowlight.Testing;

/// <summary>A folder of its own under the system's temporary folder for one test, taken away with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string label = "test")
    {
        Root = Path.Combine(Path.GetTempPath(), $"lowlight-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes a file (and the folders on its way) and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // A file still open elsewhere (a crashed run's log) must not fail the test that is cleaning up.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
