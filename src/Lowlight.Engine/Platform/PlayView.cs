using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Engine.Platform;

/// <summary>What a watcher is: a guard on its feet or a fixed camera.</summary>
public enum WatcherKind { Guard, Camera }

/// <summary>How alert a watcher is: going about its round, following a lead or searching ("?"), chasing or firing ("!").</summary>
public enum WatchState { Calm, Wary, Alert }

/// <summary>
/// One guard or camera as the player should be able to read it: where it stands (a camera: its lens), where its eye
/// is, where it looks, how far it sees
/// (<see cref="FieldOfView"/> is the cone's full opening in degrees), how far a guard hears (0 for a camera), how alert
/// it is and whether it sees the player now.
/// </summary>
public readonly record struct Watcher(WatcherKind Kind, Vector3 Feet, Vector3 Eye, Vector3 Heading, float FieldOfView,
    float SightReach, float HearingReach, WatchState State, bool SeesPlayer);

/// <summary>
/// What a level shows the player this frame, published by the game for whatever draws it (the HUD, view cones, the
/// assist view), so that the drawing side never reads the game's own components. Empty outside a level.
/// </summary>
public sealed class PlayView
{
    readonly List<Watcher> watchers = new();

    /// <summary>Whether a level with a player is published this frame; everything else is empty while false.</summary>
    public bool InLevel { get; private set; }
    public string LevelName { get; private set; } = "";
    public float Health { get; private set; }
    /// <summary>The gun's charges left; null when the player carries no gun.</summary>
    public float? Charges { get; private set; }
    public bool AlarmOn { get; private set; }
    /// <summary>The light that pulses with the alarm, if the level has one (the desktop tints its lamps by it).</summary>
    public Light? AlarmLight { get; private set; }
    public Vector3 PlayerPosition { get; private set; }
    /// <summary>How far guards could hear the player now: the farthest hearing reach while the player makes a noise, else 0.</summary>
    public float NoiseReach { get; private set; }
    public IReadOnlyList<Watcher> Watchers => watchers;
    /// <summary>Whether any guard or camera sees the player now.</summary>
    public bool Spotted { get; private set; }
    public bool Dead => InLevel && Health <= 0f;
    /// <summary>While dead: what the fail screen says happened ("Seen by a camera, then shot"); empty otherwise.</summary>
    public string DeathCause { get; private set; } = "";
    /// <summary>While dead: a press restarts the level now.</summary>
    public bool CanRetry { get; private set; }
    /// <summary>Whether the player moves as sneaking this frame.</summary>
    public bool Sneaking { get; private set; }

    /// <summary>Nothing published: outside a level, or before the level's first frame.</summary>
    public void Clear()
    {
        InLevel = false;
        LevelName = "";
        Health = 0f;
        Charges = null;
        AlarmOn = false;
        AlarmLight = null;
        PlayerPosition = default;
        NoiseReach = 0f;
        Spotted = false;
        DeathCause = "";
        CanRetry = false;
        Sneaking = false;
        watchers.Clear();
    }

    /// <summary>Starts this frame's picture of a level: the player's side. Watchers follow by <see cref="Add"/>.</summary>
    public void Begin(string levelName, Vector3 playerPosition, float health, float? charges, bool alarmOn, Light? alarmLight, float noiseReach)
    {
        Clear();
        InLevel = true;
        LevelName = levelName;
        PlayerPosition = playerPosition;
        Health = health;
        Charges = charges;
        AlarmOn = alarmOn;
        AlarmLight = alarmLight;
        NoiseReach = noiseReach;
    }

    /// <summary>The fail screen's words and whether a press restarts yet, published after <see cref="Begin"/>.</summary>
    public void SetDeath(string cause, bool canRetry)
    {
        DeathCause = cause;
        CanRetry = canRetry;
    }

    public void SetSneaking(bool sneaking) => Sneaking = sneaking;

    public void Add(in Watcher watcher)
    {
        watchers.Add(watcher);
        if (watcher.SeesPlayer) Spotted = true;
    }
}
