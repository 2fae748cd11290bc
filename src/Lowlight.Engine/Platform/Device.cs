using System.Diagnostics;

namespace Lowlight.Engine.Platform;

/// <summary>What the game may ask of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>Opens a web or store link with the system's opener; false when the opener could not be started.</summary>
    bool OpenLink(string url);
    void Quit();
}

/// <summary>Records requests and does nothing: headless runs and tests.</summary>
public sealed class NullDevice : IDevice
{
    public List<string> OpenedLinks { get; } = new();
    public int QuitCount { get; private set; }
    /// <summary>What <see cref="OpenLink"/> answers: false stands for a machine with no opener.</summary>
    public bool Opens { get; set; } = true;

    public bool OpenLink(string url)
    {
        OpenedLinks.Add(url);
        return Opens;
    }
    public void Quit() => QuitCount++;
}

/// <summary>
/// Opens links through xdg-open (or open on macOS) with the link as a single argument: never through a shell, so
/// nothing in a link can become a command. Only http and https links are opened.
/// </summary>
public sealed class SystemDevice : IDevice
{
    readonly ILog log;
    readonly Action quit;

    public SystemDevice(ILog log, Action quit)
    {
        this.log = log;
        this.quit = quit;
    }

    public static bool IsOpenableLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public bool OpenLink(string url)
    {
        if (!IsOpenableLink(url))
        {
            log.Warn($"not opening '{url}': only http and https links are opened");
            return false;
        }
        try
        {
            using var _ = Process.Start(OpenerFor(url));
            return true;
        }
        catch (Exception e)
        {
            log.Warn($"could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>The system opener with the link as its one argument; no shell is involved.</summary>
    internal static ProcessStartInfo OpenerFor(string url)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    public void Quit() => quit();
}
