using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Hud;

/// <summary>
/// What the HUD shows of this frame, as the game published it: the player's health and gun charges, whether the
/// alarm is on and whether any guard or camera has the player in sight. Null outside a level (nothing published).
/// </summary>
public sealed record HudState(string LevelName, float Health, float? Charges, bool AlarmOn, bool PlayerSeen)
{
    public bool Dead => Health <= 0f;

    public static HudState? Read(PlayView view) =>
        view.InLevel ? new HudState(view.LevelName, view.Health, view.Charges, view.AlarmOn, view.Spotted) : null;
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
