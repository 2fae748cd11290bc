using Lowlight.Desktop.Replays;
using Lowlight.Engine.Content;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Replays;
using Lowlight.Game.Replays;

namespace Lowlight.Desktop.Tests.Replays;

/// <summary>
/// Attempts at the shipped level 1 played as the window plays them (frames of uneven real length, in whole ticks of
/// the window's clock), recorded, written, read back and played in a game of their own.
/// </summary>
public class AttemptReplayTests
{
    const int Level1 = 2;
    static string ShippedContent => ContentLibrary.FindDefaultRoot();
    static string Route => Path.Combine(ShippedContent, "routes", "level01.txt");

    /// <summary>Level 1's route without its sneaking: a guard hears the player and shoots.</summary>
    static InputScript Careless() =>
        InputScript.Parse(string.Join('\n', File.ReadAllLines(Route).Where(l => !l.Contains("Sneak", StringComparison.Ordinal))), "careless.txt");

    /// <summary>The route started <paramref name="late"/> frames late.</summary>
    static InputScript Late(int late) =>
        InputScript.Of("late.txt", InputScript.Load(Route).Commands.Select(c => c with { Frame = c.Frame + late }));

    // Uneven frames, as a busy window has them: 1/60 s, 1/30 s, a short one and a hitch, in ticks of 2^-20 s.
    static readonly double[] Lengths = [17476 / 1048576.0, 34953 / 1048576.0, 9000 / 1048576.0, 17476 / 1048576.0, 180000 / 1048576.0];

    sealed record Played(Replay? Replay, string Hash, int Frames, int GhostFrames, string DeathCause = "");

    /// <summary>
    /// Plays the level with the script, recording as the window does, until the attempt ends; with
    /// <paramref name="ghostOf"/>, the ghost of that best run is followed every frame as the window follows it.
    /// </summary>
    static Played Play(InputScript script, string content, Replay? ghostOf = null, bool ghost = false, int limit = 6000, bool even = false)
    {
        var options = new RunOptions { Scene = Level1, ContentFolder = content };
        var clock = new ManualRealTime();
        var (host, scenes) = HostFactory.Create(options, clock, new MemoryLog(), prefsPath: null);
        Assert.True(HostFactory.LoadFirstScene(host, scenes, options, TextWriter.Null));
        var recorder = new AttemptRecorder(host);
        var track = new GhostTrack(_ => ghostOf);
        var input = new InputScriptDriver(script);
        var trace = new TraceWriter(null, TextWriter.Null);
        var ghostFrames = 0;
        for (var frame = 1; frame <= limit; frame++)
        {
            input.Feed(frame, host.Input);
            recorder.BeforeFrame();
            clock.Advance(even ? 1.0 / 60.0 : Lengths[frame % Lengths.Length]);
            host.Frame();
            trace.WriteFrame(host);
            var ended = recorder.AfterFrame();
            if (ghost)
            {
                track.Follow(recorder.Level);
                if (track.Pose != null) ghostFrames++;
            }
            if (ended != null) return new Played(ended, trace.Hash(), frame, ghostFrames, host.View.DeathCause);
        }
        return new Played(null, trace.Hash(), limit, ghostFrames);
    }

    /// <summary>The replay written to a file, read back and played to its end: its trace hash, outcome and the frame it ended in.</summary>
    static (string Hash, ReplayOutcome? Outcome, int EndedAt, string DeathCause) PlayBack(Replay replay, string content)
    {
        using var folder = new TempFolder();
        var file = folder.PathOf("attempt" + ReplayFile.Extension);
        ReplayFile.Save(replay, file);
        var errors = new StringWriter();
        Assert.True(ReplayHost.TryStart(ReplayFile.Load(file), new RunOptions { ContentFolder = content }, new MemoryLog(), errors, out var playback), errors.ToString());
        var watch = AttemptWatch.Of(playback.Host.Scene)!;
        var trace = new TraceWriter(null, TextWriter.Null);
        var endedAt = 0;
        while (!playback.Finished)
        {
            playback.Step();
            trace.WriteFrame(playback.Host);
            if (endedAt == 0 && watch.Outcome != null) endedAt = playback.Frame;
        }
        return (trace.Hash(), watch.Outcome, endedAt, playback.Host.View.DeathCause);
    }

    [Fact]
    public void A_failed_attempt_s_replay_ends_as_it_ended_at_the_same_frame_with_the_same_trace()
    {
        var played = Play(Careless(), ShippedContent);
        Assert.True(played.Replay != null, "the careless walk did not end the level");
        Assert.Equal(ReplayOutcome.Failed, played.Replay.Outcome);
        Assert.Equal(played.Frames, played.Replay.Frames);

        var back = PlayBack(played.Replay, ShippedContent);

        // The last frame played back already tells what happened, as the live fail screen did.
        Assert.StartsWith("Heard by a guard", played.DeathCause);
        Assert.Equal((played.Hash, (ReplayOutcome?)ReplayOutcome.Failed, played.Frames, played.DeathCause), back);
    }

    [Fact]
    public void The_same_frames_give_the_same_trace_with_the_ghost_of_the_best_run_and_without_it()
    {
        // The route was recorded at 1/60 s a frame: at that pace it reaches the lift.
        var best = Play(InputScript.Load(Route), ShippedContent, even: true).Replay!;
        Assert.Equal(ReplayOutcome.Completed, best.Outcome);

        var without = Play(Late(40), ShippedContent);
        var with = Play(Late(40), ShippedContent, ghostOf: best, ghost: true);

        Assert.Equal(without.Hash, with.Hash);
        Assert.Equal(without.Frames, with.Frames);
        // The ghost was there the whole way: it was never in the game to change it.
        Assert.Equal(with.Frames, with.GhostFrames);
    }

    [Fact]
    public void A_replay_of_a_level_whose_content_changed_is_refused_naming_the_level_and_one_whose_unused_files_changed_is_not()
    {
        using var content = ContentCopy.Of(ShippedContent);
        var replay = ReplayRecorderReplay(content.Root);

        File.AppendAllText(content.PathOf("templates/menu_button.json"), "\n");
        Assert.True(ReplayHost.TryStart(replay, new RunOptions { ContentFolder = content.Root }, new MemoryLog(), TextWriter.Null, out _));

        File.AppendAllText(content.PathOf("templates/guard.json"), "\n");
        var errors = new StringWriter();
        Assert.False(ReplayHost.TryStart(replay, new RunOptions { ContentFolder = content.Root }, new MemoryLog(), errors, out _));
        Assert.Contains("Level 1: Night shift", errors.ToString());
        Assert.Contains("made with other content", errors.ToString());
    }

    /// <summary>Sixty frames of level 1 recorded straight from the engine's recorder, with the level's content hash.</summary>
    static Replay ReplayRecorderReplay(string content)
    {
        var options = new RunOptions { Scene = Level1, ContentFolder = content };
        var clock = new ManualRealTime();
        var (host, scenes) = HostFactory.Create(options, clock, new MemoryLog(), prefsPath: null);
        Assert.True(HostFactory.LoadFirstScene(host, scenes, options, TextWriter.Null));
        var recorder = new ReplayRecorder(host);
        for (var i = 0; i < 60; i++)
        {
            recorder.BeforeFrame();
            clock.Advance(1.0 / 60.0);
            host.Frame();
            recorder.AfterFrame(null);
        }
        return recorder.ToReplay(new Replay { BuildIndex = Level1, LevelName = host.Scene.Title, ContentHash = LevelFingerprint.Of(host.Content, Level1, null) });
    }

    [Fact]
    public void Replay_command_line_a_damaged_file_is_refused_naming_it_and_a_good_one_prints_how_it_ended()
    {
        using var folder = new TempFolder();
        var bad = folder.Write("bad.replay", "lowlight replay 1\nlevel 2\nseed x\n");
        var good = folder.PathOf("good.replay");
        ReplayFile.Save(Play(Careless(), ShippedContent).Replay!, good);

        var refused = CliRun.Of("--replay", bad, "--headless");
        var ran = CliRun.Of("--replay", good, "--headless");

        Assert.Equal(ExitCode.BadInput, refused.ExitCode);
        Assert.Contains($"the replay {bad}: line 3: ", refused.Err);
        Assert.Equal(ExitCode.Ok, ran.ExitCode);
        Assert.Matches(@"^replay of Level 1: Night shift \(scene 2\): failed at frame \d+ \([\d.]+ s\), as it was played", ran.Out);
        Assert.Contains("trace hash", ran.Err);
    }

    [Fact]
    public void Replay_headless_prints_the_trace_hash_of_the_run_it_repeats()
    {
        using var folder = new TempFolder();
        var file = folder.PathOf("route.replay");
        var played = Play(InputScript.Load(Route), ShippedContent, even: true);
        ReplayFile.Save(played.Replay!, file);

        var replayed = CliRun.Of("--replay", file, "--headless", "--trace", "-");
        var route = CliRun.Of("--headless", "--scene", "2", "--input", Route, "--frames", played.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace", "-");

        Assert.Equal(ExitCode.Ok, replayed.ExitCode);
        Assert.Equal(route.Out, replayed.Out);
        Assert.Equal(HashLine(route.Err), HashLine(replayed.Err));
        Assert.Contains("completed at frame", replayed.Err);
    }

    static string HashLine(string err) => err.Split('\n').Single(l => l.Contains("trace hash", StringComparison.Ordinal)).Trim();

    [Theory]
    [InlineData("--scene", "3", "--scene cannot be given with it")]
    [InlineData("--input", "x.txt", "--input cannot be given with it")]
    [InlineData("--seed", "4", "--seed cannot be given with it")]
    [InlineData("--frames", "10", "--frames cannot be given with it")]
    [InlineData("--check-content", null, "--replay works only in the game window")]
    public void Replay_options_that_would_change_the_run_are_refused_naming_them(string option, string? value, string message)
    {
        string[] args = value == null ? ["--replay", "a.replay", "--headless", option] : ["--replay", "a.replay", "--headless", option, value];
        if (option == "--check-content") args = ["--replay", "a.replay", option];

        var run = CliRun.Of(args);

        Assert.Equal(ExitCode.BadInput, run.ExitCode);
        Assert.Contains(message, run.Err);
    }
}

/// <summary>The shipped content copied to a folder of the test's own, to change.</summary>
sealed class ContentCopy : IDisposable
{
    readonly TempFolder folder = new("content");

    public static ContentCopy Of(string from)
    {
        var copy = new ContentCopy();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = copy.PathOf(Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    public string Root => folder.Root;
    public string PathOf(string relative) => folder.PathOf(relative);
    public void Dispose() => folder.Dispose();
}
