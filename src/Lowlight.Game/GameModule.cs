using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Levels;
using Lowlight.Game.Menus;

namespace Lowlight.Game;

/// <summary>Plugs the game into a freshly made host: its component types, its run, trace keys and asset kinds.</summary>
public static class GameModule
{
    public static void Install(GameHost host)
    {
        host.Types.Add(typeof(GameModule).Assembly);
        GameRun.Of(host);
        host.Trace.Add(new LevelCoreTrace());
        host.Trace.Add(new EnemiesTrace());
        host.Trace.Add(new MenusTrace());
        if (host.Scenes.Source is JsonSceneSource scenes) scenes.RegisterFormat(LevelSceneFormat.Extension, new LevelSceneFormat());
    }
}
