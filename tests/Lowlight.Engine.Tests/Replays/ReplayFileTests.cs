/*
 * Tests the text format of replays: writing, parsing, saving and loading, together with the ghost
 * position worked out from recorded samples. One rich sample is the basis for nearly all of it;
 * tests write it to text, alter or cut that text, or copy the sample with a few properties
 * changed. A faulty replay must end in a ContentException that names the file and, where possible,
 * the place, and must not yield a partly filled replay.
 */
using System.Numerics;
using Lowlight.Engine.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// A content hash must be 64 lowercase hex digits, so this repeated letter is the simplest
    /// acceptable one.
    /// </summary>
    static readonly string Hash = new('a', 64);

    /// <summary>
    /// Values are picked to strain the format: fractions with no short decimal form, a name with
    /// spaces and a colon, a negative seed, and frame lengths at both limits, 0 and 10 seconds.
    /// There are seven frames, so the pointer command at frame 7 sits on the last one allowed.
    /// Several tests below search for its exact text, so changing it means updating their rows.
    /// </summary>
    static Replay Sample() => new()
    {
        BuildIndex = 4,
        LevelName = "Level 3: Cold store",
        Seed = -7,
        Difficulty = "hard",
        ContentHash = Hash,
        Outcome = ReplayOutcome.Failed,
        Seconds = 12.345678901234,
        Recorded = "2026-12-31T23:00:00Z",
        Clock = new ClockState(0.1, 123.456789, 98.7654321, 4321, 5000, 0.0123456789, 1f, 0.0166f, 1.0 / 60.0),
        StartInput = new InputState(
            [new AxisState("Horizontal", 1f, -0.70710677f)],
            [new ButtonState("Sneak", true, false, false, true, false, false), new ButtonState("Shout", false, true, true, false, true, true)],
            [new Vector2(10.5f, 20f)], new Vector2(1f, 2f)),
        // Ticks of the window's clock, odd lengths and a repeat.
        FrameSeconds = [17476 / 1048576.0, 17476 / 1048576.0, 1.0 / 60.0, 1.0 / 3.0, 0.0, 10.0, 1e-9],
        Input =
        [
            new AxisCommand(1, 0, "Vertical", 0.1f),
            new ButtonCommand(2, 0, "Use", ButtonAction.Down),
            new ButtonCommand(2, 0, "Use", ButtonAction.Up),
            new ClickCommand(3, 0, new Vector2(640.25f, 31f)),
            new PointerCommand(7, 0, new Vector2(0f, 719.5f)),
        ],
        Screens = [new ScreenChange(1, new ScreenSize(1280, 720)), new ScreenChange(5, new ScreenSize(800, 600))],
        GhostEvery = 2,
        Ghost = [new GhostSample(new Vector3(1.5f, 0f, -2.25f), 90f, 0.016), new GhostSample(new Vector3(2f, 0f, -2f), 180f, 0.05)],
    };

    [Fact]
    public void A_replay_written_and_read_back_is_the_same_to_the_bit()
    {
        var replay = Sample();

        var read = ReplayFile.Parse(ReplayFile.Write(replay), "a.replay");

        // Exact equality on doubles: a length rounded in the text would make the replayed clock
        // diverge from the recorded one.
        Assert.Equal(replay.FrameSeconds, read.FrameSeconds);
        Assert.Equal(replay.Clock, read.Clock);
        Assert.Equal(replay.StartInput.Axes, read.StartInput.Axes);
        Assert.Equal(replay.StartInput.Buttons, read.StartInput.Buttons);
        Assert.Equal(replay.StartInput.Presses, read.StartInput.Presses);
        Assert.Equal(replay.StartInput.Pointer, read.StartInput.Pointer);
        // Commands are compared through their script lines, which hold the frame, name and value
        // of each.
        Assert.Equal(replay.Input.Select(InputScript.LineOf), read.Input.Select(InputScript.LineOf));
        Assert.Equal(replay.Screens, read.Screens);
        Assert.Equal(replay.Ghost, read.Ghost);
        Assert.Equal((replay.BuildIndex, replay.LevelName, replay.Seed, replay.Difficulty, replay.ContentHash, replay.Outcome, replay.Seconds, replay.Recorded),
            (read.BuildIndex, read.LevelName, read.Seed, read.Difficulty, read.ContentHash, read.Outcome, read.Seconds, read.Recorded));
    }

    [Fact]
    public void A_scene_file_s_replay_keeps_its_path_with_spaces()
    {
        // A scene opened from a file has no place in the build list, so the index is -1 and the
        // path identifies it.
        var replay = Sample() with { BuildIndex = -1, SceneFile = "/levels/my level.level" };

        var read = ReplayFile.Parse(ReplayFile.Write(replay), "a.replay");

        Assert.Equal((-1, "/levels/my level.level"), (read.BuildIndex, read.SceneFile));
    }

    /// <summary>
    /// Each row swaps one piece of good text for a bad one. Where only "line" is expected, the
    /// number is left open, so the sample can grow without breaking the row. Moving the first
    /// screen entry to frame 2 leaves no single bad line, so that fault is reported against the
    /// header.
    /// </summary>
    [Theory]
    [InlineData("lowlight replay 1", "something else", "line 1", "is not a replay file")]
    [InlineData("seed -7", "seed seven", "line 4", "'seven' is not a whole number")]
    [InlineData("outcome failed 12.345678901234", "outcome lost 1", "line 7", "completed or failed")]
    [InlineData("content " + "aaaa", "content xyz", "line 6", "64 lowercase hex digits")]
    [InlineData("frames ", "frames s11 ", "line", "a frame lasts 0 to 10 s")]
    [InlineData("frames ", "frames 5*x ", "line", "a repeat is *N")]
    [InlineData("start-button Sneak 100100", "start-button Sneak 1001", "line", "six digits 0 or 1")]
    [InlineData("screen 1 1280 720", "screen 2 1280 720", "header", "no window size for frame 1")]
    [InlineData("7 pointer 0 719.5", "9 pointer 0 719.5", "line", "after the attempt's last frame 7")]
    [InlineData("3 click 640.25 31", "3 clack 640.25 31", "line", "expected 'FRAME NAME VALUE'")]
    [InlineData("ghost 2", "ghost 2\nwhat 1", "line", "unknown line 'what'")]
    public void A_damaged_replay_is_refused_naming_the_file_and_where(string find, string replace, string where, string problem)
    {
        var text = ReplayFile.Write(Sample());
        // Guards the row itself: if the text to replace were absent, Replace would change nothing
        // and the replay would parse without the expected error.
        Assert.Contains(find, text);

        var e = Assert.Throws<ContentException>(() => ReplayFile.Parse(text.Replace(find, replace), "/home/p/replays/attempt-000003.replay"));

        Assert.Equal("/home/p/replays/attempt-000003.replay", e.File);
        Assert.StartsWith(where, e.Where);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>Kept characters of the file: none, part of the header, up to its input, part of the input.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    [InlineData(-6)]
    [InlineData(-15)]
    [InlineData(-40)]
    public void A_replay_cut_short_anywhere_is_refused_naming_the_file(int keep)
    {
        var text = ReplayFile.Write(Sample());
        // Zero or more keeps that many characters from the start; a negative number drops that
        // many from the end, so -6 removes just the last six and must still be noticed.
        var cut = keep >= 0 ? text[..keep] : text[..^(-keep)];

        var e = Assert.Throws<ContentException>(() => ReplayFile.Parse(cut, "cut.replay"));

        Assert.Equal("cut.replay", e.File);
    }

    [Fact]
    public void A_damaged_file_on_disk_is_refused_naming_it_and_a_missing_one_too()
    {
        using var folder = new TempFolder();
        var bad = folder.Write("bad.replay", "lowlight replay 1\nlevel two\n");

        Assert.Equal(bad, Assert.Throws<ContentException>(() => ReplayFile.Load(bad)).File);
        // A missing file must surface as the same exception type as a damaged one, so callers need
        // to handle only one kind.
        Assert.Contains("cannot be read", Assert.Throws<ContentException>(() => ReplayFile.Load(folder.PathOf("none.replay"))).Problem);
    }

    [Fact]
    public void Saving_goes_through_a_temporary_file_and_leaves_only_the_replay()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("replays/best-scene-4.replay");

        ReplayFile.Save(Sample(), path);
        // The second save goes to an existing path and has to replace it; the 3 seconds read back
        // below prove that it did.
        ReplayFile.Save(Sample() with { Seconds = 3 }, path);

        // The listing would also reveal a temporary file left behind by either save.
        Assert.Equal(["best-scene-4.replay"], Directory.GetFiles(folder.PathOf("replays")).Select(Path.GetFileName));
        Assert.Equal(3, ReplayFile.Load(path).Seconds);
    }

    [Theory]
    [InlineData(0.0, 1.5f, 90f)]
    [InlineData(0.016, 1.5f, 90f)]
    [InlineData(0.033, 1.75f, 135f)]
    [InlineData(0.05, 2f, 180f)]
    [InlineData(9.0, 2f, 180f)]
    public void The_ghost_stands_between_the_samples_around_the_level_time(double seconds, float x, float heading)
    {
        // Samples lie at 0.016 and 0.05 seconds. For 0.033 the share is 0.017 / 0.034 = 0.5,
        // giving x = 1.75 and heading 135. Times before the first or after the last sample hold
        // that sample's values.
        var ghost = Sample().GhostAt(seconds)!.Value;

        Assert.Equal(x, ghost.Position.X, 2);
        Assert.Equal(heading, ghost.Heading, 0);
    }

    [Fact]
    public void The_ghost_turns_the_short_way_round()
    {
        var replay = Sample() with { Ghost = [new GhostSample(Vector3.Zero, 350f, 0), new GhostSample(Vector3.Zero, 10f, 1)] };

        // From 350 to 10 the short way is +20 degrees, so halfway is 360, left unwrapped rather
        // than turned into 0. Plain interpolation would give 180 and spin the ghost backwards.
        Assert.Equal(360f, replay.GhostAt(0.5)!.Value.Heading, 2);
    }
}
