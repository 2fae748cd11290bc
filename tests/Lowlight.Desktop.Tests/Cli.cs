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
