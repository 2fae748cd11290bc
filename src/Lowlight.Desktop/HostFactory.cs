using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Lowlight.Engine.Ads;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game;
using Lowlight.Game.Core;

namespace Lowlight.Desktop;

/// <summary>Makes the hosts of the executable: content, build list and the game plugged in.</summary>
public static class HostFactory
{
    /// <summary>Assemblies whose classes content may name besides the game's: the command-line tests' probes.</summary>
    internal static Assembly[] ExtraTypes { get; set; } = [];

    /// <summary>The content folder of --content, or the one beside the game.</summary>
    public static ContentLibrary Content(RunOptions options) => new(options.ContentFolder ?? ContentLibrary.FindDefaultRoot());

    /// <summary>Throws <see cref="ContentException"/> when the build list cannot be read.</summary>
    /// <remarks>
    /// <paramref name="settings"/>: the desktop settings in force (advertising on or off, the store id); null for the
    /// defaults under the command line's setting options. <paramref name="device"/>: where links open; null records them.
    /// </remarks>
    public static (GameHost Host, JsonSceneSource Scenes) Create(RunOptions options, IRealTimeSource realTime, ILog log, string? prefsPath,
        IAudioOutput? audio = null, Settings.DesktopSettings? settings = null, IDevice? device = null)
    {
        settings ??= options.Settings.Apply(new Settings.DesktopSettings());
        var content = Content(options);
        var scenes = new JsonSceneSource(content);
        var host = new GameHost(new HostOptions
        {
            RealTime = realTime,
            Scenes = scenes,
            Content = content,
            Log = log,
            PreferencesPath = prefsPath,
            LockPreferences = true,
            Seed = options.Seed,
            Audio = audio ?? new SilentAudioOutput(),
            Ads = new AdSettings { Enabled = settings.Ads, AppPackageId = settings.AppPackageId, SecondNetworkPublisherKey = settings.PublisherKey },
            Device = device ?? new NullDevice(),
        });
        GameModule.Install(host);
        GameDifficulty.Set(host, settings.Difficulty);
        foreach (var assembly in ExtraTypes) host.Types.Add(assembly);
        return (host, scenes);
    }

    /// <summary>
    /// A host already in the scene the options ask for; false when the content or that scene cannot be used, with
    /// the reason on <paramref name="stderr"/> or in the log. With a <paramref name="screen"/> size (the window's)
    /// the first scene is built at that size, so what it sizes to the screen at creation (the fader) fits the window.
    /// </summary>
    internal static bool TryStart(RunOptions options, IRealTimeSource realTime, ILog log, string? prefsPath, IAudioOutput audio,
        TextWriter stderr, [NotNullWhen(true)] out GameHost? host, ScreenSize? screen = null, Settings.DesktopSettings? settings = null, IDevice? device = null)
    {
        JsonSceneSource scenes;
        try { (host, scenes) = Create(options, realTime, log, prefsPath, audio, settings, device); }
        catch (ContentException e)
        {
            stderr.WriteLine($"lowlight: {e.Message}");
            host = null;
            return false;
        }
        if (screen is { } size) host.ScreenSize = size;
        return LoadFirstScene(host, scenes, options, stderr);
    }

    internal static bool LoadFirstScene(GameHost host, JsonSceneSource scenes, RunOptions options, TextWriter stderr)
    {
        var before = host.Scene;
        if (options.SceneFile != null)
        {
            host.Scenes.LoadFileNow(options.SceneFile);
        }
        else
        {
            var index = options.Scene ?? 0;
            if (index >= scenes.Count)
            {
                stderr.WriteLine($"lowlight: --scene {index}: the build list holds scenes 0 to {scenes.Count - 1}");
                return false;
            }
            host.Scenes.LoadNow(index);
        }
        // A scene that fails to build is not entered; the loader has logged why.
        return !ReferenceEquals(before, host.Scene);
    }
}
