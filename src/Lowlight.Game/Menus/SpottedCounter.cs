using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>
/// How often the player was spotted: each time the level's alarm goes up, whoever raised it (a guard's eyes, a
/// camera, a beam). Seen again while the alarm is still on is the same spotting; once a search has ended it, the
/// next sighting counts anew.
/// </summary>
public sealed class SpottedCounter : Component
{
    [Range(0, int.MaxValue)]
    public int timesSpotted;

    LastPlayerSighting lastPlayerSighting = null!;
    bool alarmWasOn;

    protected override void OnCheckScene(SceneCheck check) => lastPlayerSighting = check.Tagged<LastPlayerSighting>(Tags.gameController);

    protected override void OnCreate() => alarmWasOn = lastPlayerSighting.AlarmIsOn;

    protected override void OnFrame()
    {
        var on = lastPlayerSighting.AlarmIsOn;
        if (on && !alarmWasOn) timesSpotted++;
        alarmWasOn = on;
    }
}
