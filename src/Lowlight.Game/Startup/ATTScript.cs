using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Startup;

/// <summary>Moves on from the start-up scene: at start it begins loading build index 1, without waiting for anything.</summary>
public sealed class ATTScript : Component
{
    const int NextScene = 1;

    protected override void OnCheckScene(SceneCheck check) => check.BuildIndex(NextScene, "the scene after start-up");

    protected override void OnStart() => Scene.Host.Scenes.LoadSceneAsync(NextScene);
}
