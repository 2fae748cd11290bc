using System.Numerics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Menus;
using Lowlight.Game.Player;
using Lowlight.Game.Progress;

namespace Lowlight.Game.Replays;

/// <summary>
/// How an attempt at a level stands after a frame: still going, completed (the completion screen came up) or failed
/// (the player died). One per live level scene; a scene without a player, or without a completion screen, is no level.
/// </summary>
public sealed class AttemptWatch
{
    readonly PlayerHealth health;
    readonly Transform player;
    readonly LevelTimer? timer;
    bool completed;

    AttemptWatch(Scene scene, PlayerHealth health, CompletedScript screen)
    {
        Scene = scene;
        this.health = health;
        player = health.Transform;
        timer = screen.GetComponent<LevelTimer>();
        Difficulty = screen.GetComponent<BestTimeRecord>()?.Difficulty ?? GameDifficulty.Of(scene.Host);
        screen.Shown += () => completed = true;
    }

    /// <summary>The watch of <paramref name="scene"/> if it is a level with a player and a completion screen; null otherwise.</summary>
    public static AttemptWatch? Of(Scene scene)
    {
        var health = scene.FindWithTag(Tags.player)?.GetComponent<PlayerHealth>();
        var screen = scene.FindWithTag("WinScreen")?.GetComponent<CompletedScript>();
        return health == null || screen == null ? null : new AttemptWatch(scene, health, screen);
    }

    public Scene Scene { get; }
    /// <summary>The difficulty the level was built at.</summary>
    public Difficulty Difficulty { get; }
    /// <summary>Game seconds since the level's start, as the completion screen counts them.</summary>
    public double Seconds => timer?.seconds ?? 0;

    /// <summary>
    /// Null while the attempt goes on. A death counts once it is taken in (the frame after the killing shot), so the
    /// attempt's last frame already knows what the fail screen says happened.
    /// </summary>
    public ReplayOutcome? Outcome => completed ? ReplayOutcome.Completed : health.DeathTakenIn ? ReplayOutcome.Failed : null;

    /// <summary>Where the player stands and faces now (degrees clockwise from north).</summary>
    public GhostSample Pose
    {
        get
        {
            var forward = player.Forward;
            var heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            return new GhostSample(player.Position, float.IsFinite(heading) ? heading : 0f, Seconds);
        }
    }
}
