using System.Numerics;
using Lowlight.Engine.Replays;

namespace Lowlight.Game.Replays;

/// <summary>
/// Where the ghost of the level's best run is now: the best completion kept for the level being played, at the same
/// level time as the player's (a pause holds both), and how far it has walked (for its stride). It reads the game
/// and never changes it.
/// </summary>
public sealed class GhostTrack
{
    readonly Func<AttemptWatch, Replay?> bestOf;
    AttemptWatch? level;
    Replay? best;
    Vector3? last;

    /// <param name="bestOf">The best run of a level, or null when it has none (or none made with its content now).</param>
    public GhostTrack(Func<AttemptWatch, Replay?> bestOf) => this.bestOf = bestOf;

    /// <summary>The best run followed now, or null.</summary>
    public Replay? Best => best;
    /// <summary>Where the ghost stands now; null while there is none to draw.</summary>
    public GhostSample? Pose { get; private set; }
    /// <summary>Metres the ghost has walked since the level's start.</summary>
    public float Stride { get; private set; }

    /// <summary>Call after each frame with the level being played (null outside one).</summary>
    public void Follow(AttemptWatch? playing)
    {
        if (!ReferenceEquals(playing, level))
        {
            level = playing;
            best = playing == null ? null : bestOf(playing);
            last = null;
            Stride = 0f;
        }
        Pose = best == null || level == null ? null : best.GhostAt(level.Seconds);
        if (Pose is not { } pose) return;
        var flat = new Vector3(pose.Position.X, 0f, pose.Position.Z);
        if (last is { } before) Stride += Vector3.Distance(before, flat);
        last = flat;
    }
}
