using System.Numerics;
using Lowlight.Engine.Replays;
using Lowlight.Game.Replays;

namespace Lowlight.Game.Tests.Replays;

/// <summary>The ghost follows the best run by level time, counts the metres it walks, and starts again with each attempt.</summary>
public class GhostTrackTests
{
    static readonly Replay Best = new()
    {
        Ghost = [new GhostSample(Vector3.Zero, 90f, 0), new GhostSample(new Vector3(4f, 0f, 0f), 90f, 2), new GhostSample(new Vector3(4f, 0f, 3f), 0f, 3)],
    };

    [Fact]
    public void The_ghost_walks_the_best_run_by_level_time_and_starts_again_with_the_next_attempt()
    {
        var game = new LevelGame();
        var first = game.Watch();
        var track = new GhostTrack(_ => Best);

        track.Follow(first);
        Assert.Equal(Vector3.Zero, track.Pose!.Value.Position);
        game.Timer.seconds = 1;
        track.Follow(first);
        game.Timer.seconds = 3;
        track.Follow(first);
        Assert.Equal(new Vector3(4f, 0f, 3f), track.Pose!.Value.Position);
        // Two metres to the first place it was seen at, then straight on to the last.
        Assert.Equal(2f + MathF.Sqrt(13f), track.Stride, 3);

        track.Follow(null);
        Assert.Null(track.Pose);
        game.Timer.seconds = 1;
        track.Follow(game.Watch());
        Assert.Equal(new Vector3(2f, 0f, 0f), track.Pose!.Value.Position);
        Assert.Equal(0f, track.Stride);
    }

    [Fact]
    public void A_level_without_a_best_run_has_no_ghost()
    {
        var game = new LevelGame();
        var track = new GhostTrack(_ => null);

        track.Follow(game.Watch());

        Assert.Null(track.Pose);
    }

    /// <summary>A level with a player and a completion screen, as <see cref="AttemptWatch"/> needs.</summary>
    sealed class LevelGame
    {
        readonly GameFixture game = GameFixture.FromFile(Path.Combine(GameFixture.ContentRoot, "levels", "level01.level"));

        public Progress.LevelTimer Timer => game.Scene.FindWithTag("WinScreen")!.GetComponent<Progress.LevelTimer>()!;
        public AttemptWatch Watch() => AttemptWatch.Of(game.Scene)!;
    }
}
