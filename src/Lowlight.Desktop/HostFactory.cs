using Lowlight.Engine;
using Lowlight.Game;

namespace Lowlight.Desktop;

/// <summary>Makes the hosts of the executable: content, build list and the game plugged in.</summary>
public static class HostFactory
{
    /// <summary>Throws <see cref="ContentException"/> when the build list cannot be read.</summary>
    public static (GameHost Host, JsonSceneSource Scenes) Create(RunOptions options, IRealTimeSource realTime, ILog log, string? prefsPath)
    {
        var content = new ContentLibrary(options.ContentFolder ?? ContentLibrary.FindDefaultRoot());
        var scenes = new JsonSceneSource(content);
        var host = new GameHost(new HostOptions
        {
            RealTime = realTime,
            Scenes = scenes,
            Content = content,
            Log = log,
            PreferencesPath = prefsPath,
            Seed = options.Seed,
        });
        GameModule.Install(host);
        return (host, scenes);
    }
}
