using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;

namespace Lowlight.Game.Player;

/// <summary>
/// The time between dying and the level's restart: what the fail screen says happened (<see cref="Cause"/>), and
/// from <see cref="skipAfter"/> seconds after the death any press restarts the level at once (the fader's scene).
/// Without a press the death wait and the fade run on as they always did. Sits on the fader, whose scene it
/// restarts; a scene without a player has no fail screen.
/// </summary>
public sealed class FailScreen : Component
{
    /// <summary>Game seconds after the death before a press restarts the level.</summary>
    [Range(0f, 3600f)]
    public float skipAfter = 1f;

    PlayerHealth? playerHealth;
    SceneFadeInOut fader = null!;
    FailPanel? panel;
    PauseScreenScript? pause;
    bool restarting;

    /// <summary>Game seconds since the player died; 0 while alive.</summary>
    public float SinceDeath { get; private set; }

    /// <summary>The player is dead and the fail screen is up.</summary>
    public bool IsShown => playerHealth is { IsDead: true };

    /// <summary>What happened, as the screen says it: "Seen by a camera, then shot".</summary>
    public string Cause => playerHealth == null ? "" : DeathCause.Text(playerHealth.causeOfDeath);

    /// <summary>A press now restarts the level: not while the pause panel is up, whose buttons the presses are then.</summary>
    public bool CanSkip => IsShown && SinceDeath >= skipAfter && pause is not { IsShown: true };

    protected override void OnCheckScene(SceneCheck check)
    {
        fader = check.Own<SceneFadeInOut>();
        // Not required: a scene without a player has no fail screen.
        playerHealth = check.Scene.FindWithTag(Tags.player)?.GetComponent<PlayerHealth>();
        // Not required either: a scene made by hand may show no buttons on its fail screen.
        var panels = new List<FailPanel>();
        check.Scene.FindComponents(panels);
        panel = panels.FirstOrDefault();
        pause = check.Scene.FindWithTag("PauseScreen")?.GetComponent<PauseScreenScript>();
    }

    protected override void OnFrame()
    {
        if (!IsShown || restarting) return;
        SinceDeath += Time.DeltaTime;
        if (!CanSkip || !AnyPress()) return;
        // A key or click that works the fail screen's buttons (WATCH REPLAY, or a step of the focus) is theirs.
        if (panel != null && (panel.PressedThisFrame || MenuFocus.TakesPressThisFrame(Scene))) return;
        Restart();
    }

    /// <summary>Restarts the level at once (from a second after the death); its TRY AGAIN button calls it too.</summary>
    public void Restart()
    {
        if (!CanSkip || restarting) return;
        restarting = true;
        Scene.Host.Events.Add("failSkipped");
        Time.TimeScale = 1f;
        Scene.Host.Scenes.LoadScene(fader.levelToLoad);
    }

    /// <summary>
    /// Any of the game's buttons, "Retry" (the front end's other keys), or a click or touch. Not "Pause", which still
    /// brings up the pause panel as it always did, and not the movement axes, which a player may still be holding
    /// from before the death.
    /// </summary>
    bool AnyPress() =>
        Input.GetButtonDown(InputNames.Retry) || Input.GetButtonDown(InputNames.Shout) || Input.GetButtonDown(InputNames.Shoot) || Input.GetButtonDown(InputNames.Use)
        || Input.GetButtonDown(InputNames.Sneak) || Input.PointerPresses.Count > 0;
}
