using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Desktop.Hud;

/// <summary>
/// What the HUD shows of this frame, read from the game's own components: the player's health and gun charges,
/// whether the alarm is on and whether any guard has the player in sight. Null outside a level (no player).
/// </summary>
public sealed record HudState(string LevelName, float Health, float? Charges, bool AlarmOn, bool PlayerSeen)
{
    public bool Dead => Health <= 0f;

    public static HudState? Read(Scene scene)
    {
        var player = scene.FindWithTag(Tags.player);
        var health = player?.GetComponent<PlayerHealth>();
        if (player == null || health == null) return null;
        var gun = player.GetComponent<PlayerMovement1>();
        var alarm = scene.FindWithTag(Tags.gameController)?.GetComponent<LastPlayerSighting>();
        var seen = false;
        foreach (var guard in scene.FindAllWithTag(Tags.enemy))
            if (guard.GetComponent<EnemySight>() is { playerInSight: true }) { seen = true; break; }
        return new HudState(scene.Title, health.health, gun?.charges, alarm?.AlarmIsOn ?? false, seen);
    }
}

/// <summary>
/// The HUD's timing on real seconds (it runs on while the game is paused): the level's name shown at its start,
/// the "spotted" flash when a guard first sees the player, and how long the player has been down.
/// </summary>
public sealed class HudTimeline
{
    public const float NameSeconds = 4f;
    public const float NameFadeSeconds = 1f;
    public const float SpottedSeconds = 1.5f;

    Scene? scene;
    bool wasSeen;
    float spottedLeft;

    public float LevelSeconds { get; private set; }
    public float DeadSeconds { get; private set; }
    /// <summary>The most gun charges the player has held in this level: the pips the HUD draws.</summary>
    public int MostCharges { get; private set; }

    public void Advance(Scene current, HudState? state, float realSeconds)
    {
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            LevelSeconds = DeadSeconds = spottedLeft = 0f;
            wasSeen = false;
            MostCharges = 0;
            realSeconds = 0f; // the first frame of a level starts its clock
        }
        LevelSeconds += realSeconds;
        if (state == null) return;
        if (state.Charges is { } charges) MostCharges = Math.Max(MostCharges, (int)MathF.Ceiling(charges));
        if (state.PlayerSeen && !wasSeen && !state.Dead) spottedLeft = SpottedSeconds;
        else spottedLeft = MathF.Max(0f, spottedLeft - realSeconds);
        wasSeen = state.PlayerSeen;
        DeadSeconds = state.Dead ? DeadSeconds + realSeconds : 0f;
    }

    /// <summary>0..1: how strongly the level's name shows now.</summary>
    public float NameAlpha => LevelSeconds >= NameSeconds ? 0f
        : MathF.Min(1f, MathF.Min(LevelSeconds / 0.3f + 0.2f, (NameSeconds - LevelSeconds) / NameFadeSeconds));

    /// <summary>0..1: the spotted flash, bright at once and easing away.</summary>
    public float SpottedAlpha => spottedLeft / SpottedSeconds;
}
