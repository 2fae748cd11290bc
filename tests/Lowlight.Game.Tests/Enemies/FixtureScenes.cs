using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>The guard fixture scenes of content/scenes/fixtures, built by the game's own scene loader.</summary>
public static class FixtureScenes
{
    public static GameFixture Load(string name) =>
        new(scene => new JsonSceneSource(scene.Host.Content).BuildFile(scene, scene.Host.Content.PathOf($"scenes/fixtures/{name}.json")));
}
