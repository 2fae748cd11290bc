using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Progress;

/// <summary>
/// How long the level has been played, in game seconds: a pause and the frozen level behind the completion screen
/// stand still at time scale 0, so neither counts.
/// </summary>
public sealed class LevelTimer : Component
{
    [Range(0f, 1000000f)]
    public float seconds;

    protected override void OnFrame() => seconds += Time.DeltaTime;
}
