namespace Lowlight.Desktop.Tests;

/// <summary>Runs the executable's command line in-process and keeps what it printed.</summary>
public sealed record CliRun(int ExitCode, string Out, string Err)
{
    // The scenes these tests write name the probe components of this assembly.
    static CliRun() => HostFactory.ExtraTypes = [typeof(CliRun).Assembly];

    public static CliRun Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return new CliRun(code, stdout.ToString(), stderr.ToString());
    }

    public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>A throwaway content folder: build list, scenes and templates written by the test.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "lowlight-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // The asset files every content folder has, empty.
        File.WriteAllText(Path.Combine(Root, "sounds.json"), """{ "sampleRate": 22050, "clips": {} }""");
        File.WriteAllText(Path.Combine(Root, "materials.json"), "{}");
    }

    public string Root { get; }

    public TempContent Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
