/*
 * Checks how a web link is handed to the operating system: the link must arrive as a single entry
 * of the argument list with no shell in between, and links that are not http or https must be
 * refused with a logged warning. No test starts a process for an accepted link.
 */
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Tests.Preferences;

public class DeviceTests
{
    [Theory]
    [InlineData("https://store.example/app?id=lowlight&x=1")]
    [InlineData("https://store.example/a b; rm -rf ~ $(reboot) `id` | cat")]
    public void A_link_goes_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        var start = SystemDevice.OpenerFor(url);
        Assert.False(start.UseShellExecute);
        Assert.Equal([url], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "/bin/sh", "cmd", "cmd.exe" });
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("store.example/app", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, SystemDevice.IsOpenableLink(url));
        var log = new MemoryLog();
        // Accepted links stop at the check above, since opening one here would launch a real
        // program.
        if (!opened)
        {
            new SystemDevice(log, () => { }).OpenLink(url);
            Assert.Contains(log.Lines, l => l.StartsWith("warning: not opening"));
        }
    }
}
