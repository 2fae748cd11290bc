using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Levels;
using Lowlight.Game.Menus;
using Lowlight.Game.Startup;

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
