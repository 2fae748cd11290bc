/*
 * Checks which replays a store keeps, with and without a folder, and how it copes with files it
 * can't read. Attempt builds one short replay and Sequence a whole run of them from a compact
 * text; the tests pass these to Keep in the order they ended, then read back the kept attempts,
 * the last one and the best of a level. A memory log shows which warnings were raised. Damaged
 * files are written to the folder before the store is created.
 */
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Lowlight.Game.Replays;

namespace Lowlight.Game.Tests.Replays;

public class ReplayStoreTests
{
    static readonly string ContentA = new('a', 64);
    static readonly string ContentB = new('b', 64);

    /// <summary>
    /// Any outcome other than 'C' gives a failed attempt, and content left null means content A.
    /// </summary>
    static Replay Attempt(int level, char outcome, double seconds, string? content = null) => new()
    {
        BuildIndex = level,
        ContentHash = content ?? ContentA,
        Outcome = outcome == 'C' ? ReplayOutcome.Completed : ReplayOutcome.Failed,
        Seconds = seconds,
        FrameSeconds = [1.0 / 60.0],
        Screens = [new ScreenChange(1, new ScreenSize(1280, 720))],
    };

    /// <summary>
    /// Attempts in the order they ended, "LEVEL OUTCOME SECONDS [CONTENT]" (C completed, F failed; content A unless
    /// B); then how many are kept and each level's best time ("-" for none).
    /// </summary>
    [Theory]
    [InlineData("2 C 40", 1, "2:40")]
    [InlineData("2 F 10", 1, "2:-")]
    [InlineData("2 C 40;2 C 35;2 C 38", 3, "2:35")]
    [InlineData("2 C 40;3 C 20;2 F 5;3 C 25", 4, "2:40 3:20")]
    [InlineData("2 C 40;2 C 40", 2, "2:40")]
    // A best made with other content than the level's now gives way to the next completion, slower or not.
    [InlineData("2 C 30 B;2 C 45", 2, "2:45")]
    [InlineData("x25", 20, "2:-")]
    [InlineData("2 C 12;x25", 20, "2:12")]
    public void The_last_twenty_attempts_and_each_level_s_fastest_completion_are_kept(string attempts, int kept, string bests)
    {
        var log = new MemoryLog();
        using var folder = new TempFolder();
        // The same rules must hold without a folder and with one. Both stores write to one log, so
        // the check for an empty log covers them both.
        foreach (var store in new[] { new ReplayStore(null, log), new ReplayStore(folder.PathOf("replays"), log) })
        {
            foreach (var replay in Sequence(attempts)) store.Keep(replay);

            Assert.Equal(kept, store.Attempts().Count);
            foreach (var best in bests.Split(' '))
            {
                var (level, seconds) = (int.Parse(best.Split(':')[0]), best.Split(':')[1]);
                // Invariant culture makes 40.0 read as "40" on any machine, and a missing best
                // reads as "-", so both cases compare as text.
                Assert.Equal(seconds, store.BestOf(level, null) is { } b ? b.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");
            }
            // In "2 C 12;x25" the completion has dropped out of the twenty kept attempts, yet
            // level 2's best is still 12, while Last is the final failure at 24 seconds.
            Assert.Equal(Sequence(attempts).Last().Seconds, store.Last!.Seconds);
        }
        Assert.Empty(log.Lines);
        Assert.Equal(kept, Directory.GetFiles(folder.PathOf("replays"), "attempt-*.replay").Length);
    }

    /// <summary>
    /// An iterator, so each call builds new replays; two calls can be compared by their seconds but
    /// not by object identity.
    /// </summary>
    static IEnumerable<Replay> Sequence(string attempts)
    {
        foreach (var part in attempts.Split(';'))
        {
            // "x25": twenty-five failed attempts at level 2.
            if (part.StartsWith('x')) { for (var i = 0; i < int.Parse(part[1..]); i++) yield return Attempt(2, 'F', i); continue; }
            var w = part.Split(' ');
            yield return Attempt(int.Parse(w[0]), w[1][0], double.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture), w.Length > 3 && w[3] == "B" ? ContentB : null);
        }
    }

    [Fact]
    public void The_oldest_attempts_go_first_and_the_newest_keep_their_order()
    {
        using var folder = new TempFolder();
        var store = new ReplayStore(folder.PathOf("replays"), new MemoryLog());

        for (var i = 0; i < 23; i++) store.Keep(Attempt(2, 'F', i));

        // Of the attempts 0 to 22, three are over the limit of twenty, so 0, 1 and 2 go and 3 to
        // 22 remain, oldest first.
        Assert.Equal(Enumerable.Range(3, 20).Select(i => (double)i), store.Attempts().Select(a => a.Seconds));
    }

    [Fact]
    public void A_damaged_best_is_reported_naming_its_file_and_the_next_completion_takes_its_place()
    {
        using var folder = new TempFolder();
        var bad = folder.Write("replays/" + ReplayStore.KeyOf(2, null) + ReplayFile.Extension, "lowlight replay 1\nlevel 2\nframes 1*x\n");
        var log = new MemoryLog();
        var store = new ReplayStore(folder.PathOf("replays"), log);

        Assert.Null(store.BestOf(2, null));
        // With no readable best to beat, this completion becomes the best whatever its time.
        store.Keep(Attempt(2, 'C', 50));

        Assert.Contains(log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(bad, StringComparison.Ordinal));
        Assert.Equal(50, store.BestOf(2, null)!.Seconds);
    }

    [Fact]
    public void A_damaged_attempt_file_is_left_out_of_the_list_with_a_warning_and_new_ones_are_still_kept()
    {
        using var folder = new TempFolder();
        folder.Write("replays/attempt-000001.replay", "not a replay");
        var log = new MemoryLog();
        var store = new ReplayStore(folder.PathOf("replays"), log);

        store.Keep(Attempt(3, 'F', 1));

        Assert.Single(store.Attempts());
        Assert.Contains(log.Lines, l => l.Contains("attempt-000001.replay", StringComparison.Ordinal));
        // The damaged file still takes number 1, so the new attempt becomes number 2 and does not
        // overwrite it.
        Assert.True(File.Exists(folder.PathOf("replays/attempt-000002.replay")));
    }

    [Fact]
    public void Two_scene_files_of_one_name_keep_two_bests()
    {
        // Both paths end in the same name, so the folder has to count in the key.
        Assert.NotEqual(ReplayStore.KeyOf(-1, "/a/room.json"), ReplayStore.KeyOf(-1, "/b/room.json"));
        Assert.StartsWith("best-file-room-", ReplayStore.KeyOf(-1, "/a/room.json"));
    }
}
