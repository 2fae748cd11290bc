using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Progress;

/// <summary>
/// How long the level has been played, in game seconds: a pause and the frozen level behind the completion screen
/// stand still at time scale 0, so neither counts.
/// </summary>
public sealed class LevelTimer : Component
{
    public float seconds;

    protected override void OnFrame() => seconds += Time.DeltaTime;
}
