namespace Lowlight.Testing;

/// <summary>A throwaway content folder: the asset files every content folder has (empty), and the build list, scene files and templates a test writes.</summary>
internal sealed class ContentFolder : IDisposable
{
    readonly TempFolder folder = new("content");

    public ContentFolder()
    {
        Directory.CreateDirectory(PathOf("scenes"));
        Directory.CreateDirectory(PathOf("templates"));
        Write("sounds.json", """{ "sampleRate": 22050, "clips": {} }""");
        Write("materials.json", "{}");
    }

    public string Root => folder.Root;

    public string PathOf(string relative) => folder.PathOf(relative);

    /// <summary>Any file of the folder, named relative to it.</summary>
    public ContentFolder Write(string relative, string text)
    {
        folder.Write(relative, text);
        return this;
    }

    public ContentFolder Scene(string file, string json) => Write(Path.Combine("scenes", file), json);

    public ContentFolder Template(string name, string json) => Write(Path.Combine("templates", name + ".json"), json);

    /// <summary>Writes the build list with these scene files, in order.</summary>
    public ContentFolder BuildList(params string[] files) =>
        Write(Path.Combine("scenes", "build.json"), "{ \"scenes\": [" + string.Join(", ", files.Select(f => $"\"{f}\"")) + "] }");

    public void Dispose() => folder.Dispose();
}
