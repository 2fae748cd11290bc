using Lowlight.Engine;

namespace Lowlight.Game;

/// <summary>Plugs the game into a freshly made host: its component types, trace keys and asset kinds.</summary>
public static class GameModule
{
    public static void Install(GameHost host)
    {
        host.Types.Add(typeof(GameModule).Assembly);
        StartupRun.Begin(host);
        host.Trace.Add(new LevelCoreTrace());
        host.Trace.Add(new EnemiesTrace());
        host.Trace.Add(new MenusTrace());
        if (host.Scenes.Source is JsonSceneSource scenes) scenes.RegisterFormat(LevelSceneFormat.Extension, new LevelSceneFormat());
    }
}
