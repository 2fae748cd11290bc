/*
 * Builds a game host over a test's content folder, handing back the clock that moves its time and
 * the log it writes to.
 */
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Tests;

public static class ContentFolderHost
{
    /// <summary>A host over this folder on a manual clock; component faults fail the test.</summary>
    internal static (GameHost Host, ManualRealTime Clock, MemoryLog Log) Host(this ContentFolder folder)
    {
        var content = TestTypes.Library(folder.Root);
        var clock = new ManualRealTime();
        var log = new MemoryLog();
        // The host and its scene source are given the same library, so scenes and the assets they
        // name come from one set of content.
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
}
