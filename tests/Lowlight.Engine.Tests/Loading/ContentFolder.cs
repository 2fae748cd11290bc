using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests.Loading;

/// <summary>A throwaway content folder with a build list, scene files and templates written by the test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "lowlight-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // The asset files every content folder has, empty.
        File.WriteAllText(Path.Combine(Root, "sounds.json"), """{ "sampleRate": 22050, "clips": {} }""");
        File.WriteAllText(Path.Combine(Root, "materials.json"), "{}");
    }

    public string Root { get; }

    public ContentFolder Scene(string file, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", file), json);
        return this;
    }

    public ContentFolder Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    /// <summary>Writes the build list with these scene files, in order.</summary>
    public ContentFolder BuildList(params string[] files)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", "build.json"),
            "{ \"scenes\": [" + string.Join(", ", files.Select(f => $"\"{f}\"")) + "] }");
        return this;
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>A host over this folder on a manual clock; component faults fail the test.</summary>
    public (GameHost Host, ManualRealTime Clock, MemoryLog Log) Host()
    {
        var content = TestTypes.Library(Root);
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        var host = new GameHost(new HostOptions
        {
            RealTime = clock,
            Content = content,
            Scenes = new JsonSceneSource(content),
            Log = log,
            CatchComponentErrors = false,
        });
        return (host, clock, log);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

public static class HostSteps
{
    public static void Step(this GameHost host, ManualRealTime clock, int frames = 1, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            host.Frame();
        }
    }
}
