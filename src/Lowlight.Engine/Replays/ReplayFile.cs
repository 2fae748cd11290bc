/*
 * Turns a replay into line-based text and back, and moves that text to and from disk. Saving and
 * loading are thin wrappers over Write and Parse, which mirror each other key by key, so a new
 * kind of line needs a change in both. Parse collects the header in locals as it walks down to the
 * 'input' line, then checks the end marker and the needed header lines, hands the lines between to
 * InputScript, and builds the record last, so a caller gets a whole replay or a ContentException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lowlight.Engine.Input;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Replays;

/// <summary>
/// A replay as a text file: a header of <c>KEY VALUE</c> lines, the frame lengths, the ghost's samples, then after an
/// <c>input</c> line the input in the input script format (docs/content-format.md, "Replay files"). Every number is
/// written so that it reads back to the same bits. A damaged file throws <see cref="ContentException"/> naming it and
/// the line.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";
    /// <summary>
    /// Compared whole with the first line, its number included, so changing it makes Parse refuse
    /// the files already saved.
    /// </summary>
    const string Magic = "lowlight replay 1";
    /// <summary>Frame lengths that are whole ticks of the window's clock are written as those ticks, the shortest form.</summary>
    const double Tick = 1.0 / StopwatchRealTime.TicksPerSecond;
    /// <summary>No frame is longer: the longest a headless frame may be given.</summary>
    const double MaxFrameSeconds = 10;
    /// <summary>A replay file is never bigger than this (an hour of frames with every key pressed is far less).</summary>
    const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Numbers are written and read with this culture; under one with a decimal comma 0.5 would
    /// come out as "0,5" and not read back.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The whole text is built before the path is touched, so a failure in Write leaves a file
    /// already there as it was. GetBytes adds no byte order mark, which Parse would take as part of
    /// the first line.
    /// </summary>
    public static void Save(Replay replay, string path) => AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Write(replay)));

    /// <summary>Reads a replay file; a file that cannot be read or is damaged throws <see cref="ContentException"/> naming it.</summary>
    public static Replay Load(string path)
    {
        string text;
        // Only the read is inside the try: a ContentException from Parse already names its line
        // and passes through unwrapped.
        try { text = RegularFile.ReadAllText(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentException(path, "file", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Lines end in '\n' on every platform. Parse takes the header lines in any order, but 'input'
    /// has to follow them, since nothing after it is read as header.
    /// </summary>
    public static string Write(Replay r)
    {
        var s = new StringBuilder();
        s.Append(Magic).Append('\n');
        // The index wins when both are set. Without one, SceneFile must not be empty, as Parse
        // refuses a 'level-file' that names nothing.
        if (r.BuildIndex >= 0) s.Append("level ").Append(r.BuildIndex.ToString(Inv)).Append('\n');
        else s.Append("level-file ").Append(OneLine(r.SceneFile ?? "")).Append('\n');
        // A line break inside the name would make its remainder read as a header line of its own,
        // hence OneLine. An empty name is left out and reads back as empty.
        if (r.LevelName.Length > 0) s.Append("name ").Append(OneLine(r.LevelName)).Append('\n');
        s.Append("seed ").Append(r.Seed.ToString(Inv)).Append('\n');
        // Written as it stands, and Parse takes exactly one word here, so the name must hold no
        // space.
        s.Append("difficulty ").Append(r.Difficulty).Append('\n');
        s.Append("content ").Append(r.ContentHash).Append('\n');
        s.Append("outcome ").Append(r.Outcome == ReplayOutcome.Completed ? "completed" : "failed").Append(' ').Append(D(r.Seconds)).Append('\n');
        if (r.Recorded.Length > 0) s.Append("recorded ").Append(OneLine(r.Recorded)).Append('\n');
        var c = r.Clock;
        // Parse reads these nine values by position, so a change in their order or number has to
        // be made there too.
        s.Append($"clock {D(c.StartSeconds)} {D(c.SourceSeconds)} {D(c.TimeSeconds)} {c.FrameCount.ToString(Inv)} {c.StepCount.ToString(Inv)} {D(c.Accumulated)} {F(c.TimeScale)} {F(c.FrameSeconds)} {D(c.RealDeltaSeconds)}\n");
        foreach (var a in r.StartInput.Axes) s.Append($"start-axis {a.Name} {F(a.Latched)} {F(a.Live)}\n");
        // Six digits read back by position: a button with only Held and LiveDown set is written
        // 100100.
        foreach (var b in r.StartInput.Buttons)
            s.Append($"start-button {b.Name} {Bit(b.Held)}{Bit(b.Pressed)}{Bit(b.Released)}{Bit(b.LiveDown)}{Bit(b.SawDown)}{Bit(b.SawUp)}\n");
        foreach (var p in r.StartInput.Presses) s.Append($"start-press {F(p.X)} {F(p.Y)}\n");
        if (r.StartInput.Pointer is { } pointer) s.Append($"start-pointer {F(pointer.X)} {F(pointer.Y)}\n");
        // The first entry must be for frame 1, or Parse refuses the file.
        foreach (var change in r.Screens) s.Append($"screen {change.Frame.ToString(Inv)} {change.Size.Width.ToString(Inv)} {change.Size.Height.ToString(Inv)}\n");
        WriteFrames(s, r.FrameSeconds);
        s.Append("ghost ").Append(r.GhostEvery.ToString(Inv)).Append('\n');
        // Unlike the clock and frame lengths, samples are rounded: 1.23456 is written 1.235.
        // Playback feeds only input and frame lengths, so this does not alter a replayed game.
        foreach (var g in r.Ghost)
            s.Append($"g {g.Position.X.ToString("0.###", Inv)} {g.Position.Y.ToString("0.###", Inv)} {g.Position.Z.ToString("0.###", Inv)} {g.Heading.ToString("0.#", Inv)} {g.Seconds.ToString("0.####", Inv)}\n");
        s.Append("input\n");
        foreach (var command in r.Input) s.Append(InputScript.LineOf(command)).Append('\n');
        // A file cut short anywhere is told from a whole one by its last line.
        s.Append("end\n");
        return s.ToString();
    }

    /// <summary>Sixteen lengths a line, repeats folded: <c>17476</c> is that many ticks of 2^-20 s, <c>s0.0166…</c> seconds, <c>*N</c> N times.</summary>
    static void WriteFrames(StringBuilder s, IReadOnlyList<double> frames)
    {
        // Counts the tokens on the line, not the frames: a run of a thousand equal frames takes
        // one of the sixteen places.
        var onLine = 0;
        for (var i = 0; i < frames.Count;)
        {
            // Folds equal neighbours only, with no tolerance, since a length off by the last bit
            // could make the replayed frame differ.
            var run = 1;
            while (i + run < frames.Count && frames[i + run].Equals(frames[i])) run++;
            if (onLine == 0) s.Append("frames");
            var ticks = frames[i] / Tick;
            // With ticks of 2^-20 s, three frames of 1/64 s become 16384*3, while 0.016 s is
            // 16777.216 ticks and is written s0.016. Counts too big for an int also take the
            // seconds form.
            s.Append(' ').Append(ticks == Math.Floor(ticks) && ticks < int.MaxValue ? ((long)ticks).ToString(Inv) : "s" + D(frames[i]));
            if (run > 1) s.Append('*').Append(run.ToString(Inv));
            i += run;
            // The second condition closes a line of fewer than sixteen tokens, so the next header
            // line starts on its own.
            if (++onLine == 16 || i == frames.Count) { s.Append('\n'); onLine = 0; }
        }
    }

    public static Replay Parse(string text, string file)
    {
        var lines = text.Split('\n');
        // Takes the index into lines, from 0, and reports it counted from 1, as an editor shows
        // it.
        ContentException Error(int line, string problem) => new(file, $"line {line + 1}", problem);
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Magic)
            throw new ContentException(file, "line 1", $"is not a replay file (it starts \"{Magic}\")");

        // Null means the line has not been seen, which keeps a missing seed apart from a seed of
        // 0. When a single-value line is repeated the last one wins; list lines add up.
        int? buildIndex = null;
        string? sceneFile = null, name = null, difficulty = null, hash = null, recorded = null;
        int? seed = null, ghostEvery = null;
        ReplayOutcome? outcome = null;
        double seconds = 0;
        ClockState? clock = null;
        var axes = new List<AxisState>();
        var buttons = new List<ButtonState>();
        var presses = new List<Vector2>();
        Vector2? pointer = null;
        var screens = new List<ScreenChange>();
        var frames = new List<double>();
        var ghost = new List<GhostSample>();
        var inputLine = -1;
        // Starts past the magic line and ends once 'input' sets inputLine; what follows belongs to
        // the input script.
        for (var i = 1; i < lines.Length && inputLine < 0; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var space = line.IndexOf(' ');
            var key = space < 0 ? line : line[..space];
            // Kept unsplit for names and paths, whose inner spaces must survive; the other keys
            // use the split words in w.
            var rest = space < 0 ? "" : line[(space + 1)..];
            var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            void Words(int n)
            {
                if (w.Length != n) throw Error(i, $"'{key}' takes {n} value(s), found {w.Length}");
            }
            // Both bounds are allowed. Only digits with a leading sign pass: no spaces, separators
            // or exponent.
            int Int(string word, int min, int max) =>
                int.TryParse(word, NumberStyles.AllowLeadingSign, Inv, out var v) && v >= min && v <= max ? v
                : throw Error(i, $"'{word}' is not a whole number from {min} to {max}");
            // The finite check is needed because TryParse accepts "NaN" and "Infinity" and turns
            // an overflow such as 1e999 into infinity.
            double Dbl(string word) =>
                double.TryParse(word, NumberStyles.Float, Inv, out var v) && double.IsFinite(v) ? v : throw Error(i, $"'{word}' is not a number");
            float Flt(string word) =>
                float.TryParse(word, NumberStyles.Float, Inv, out var v) && float.IsFinite(v) ? v : throw Error(i, $"'{word}' is not a number");
            switch (key)
            {
                case "level": Words(1); buildIndex = Int(w[0], 0, 100000); break;
                case "level-file": sceneFile = rest.Length > 0 ? rest : throw Error(i, "'level-file' names the scene file"); break;
                case "name": name = rest; break;
                case "seed": Words(1); seed = Int(w[0], int.MinValue, int.MaxValue); break;
                case "difficulty": Words(1); difficulty = w[0]; break;
                case "content":
                    Words(1);
                    hash = w[0].Length == 64 && w[0].All(char.IsAsciiHexDigitLower) ? w[0] : throw Error(i, "the content hash is 64 lowercase hex digits");
                    break;
                case "outcome":
                    Words(2);
                    outcome = w[0] switch { "completed" => ReplayOutcome.Completed, "failed" => ReplayOutcome.Failed, _ => throw Error(i, $"the outcome is completed or failed, found '{w[0]}'") };
                    seconds = Dbl(w[1]);
                    break;
                case "recorded": recorded = rest; break;
                case "clock":
                    Words(9);
                    // The step count is a long, beyond what Int can read, and NumberStyles.None
                    // refuses a minus sign. The last four values are raised to 0 when negative,
                    // not refused.
                    clock = new ClockState(Dbl(w[0]), Dbl(w[1]), Dbl(w[2]), Int(w[3], 0, int.MaxValue), long.TryParse(w[4], NumberStyles.None, Inv, out var steps) ? steps : throw Error(i, $"'{w[4]}' is not a step count"),
                        Math.Max(0, Dbl(w[5])), Math.Max(0, Flt(w[6])), Math.Max(0, Flt(w[7])), Math.Max(0, Dbl(w[8])));
                    break;
                // Values out of range are pulled in, not refused: 1.5 becomes 1.
                case "start-axis": Words(3); axes.Add(new AxisState(w[0], Math.Clamp(Flt(w[1]), -1, 1), Math.Clamp(Flt(w[2]), -1, 1))); break;
                case "start-button":
                    Words(2);
                    // The length is checked first because the next statement indexes all six
                    // digits.
                    if (w[1].Length != 6 || w[1].Any(ch => ch is not ('0' or '1'))) throw Error(i, "a button's state is six digits 0 or 1");
                    buttons.Add(new ButtonState(w[0], w[1][0] == '1', w[1][1] == '1', w[1][2] == '1', w[1][3] == '1', w[1][4] == '1', w[1][5] == '1'));
                    break;
                case "start-press": Words(2); presses.Add(new Vector2(Flt(w[0]), Flt(w[1]))); break;
                case "start-pointer": Words(2); pointer = new Vector2(Flt(w[0]), Flt(w[1])); break;
                case "screen": Words(3); screens.Add(new ScreenChange(Int(w[0], 1, int.MaxValue), new ScreenSize(Int(w[1], 1, 100000), Int(w[2], 1, 100000)))); break;
                case "frames":
                    // Several 'frames' lines append to one list, so their order in the file is the
                    // order of the frames.
                    foreach (var token in w) ReadFrames(token, frames, problem => Error(i, problem));
                    break;
                case "ghost": Words(1); ghostEvery = Int(w[0], 1, 1000); break;
                case "g": Words(5); ghost.Add(new GhostSample(new Vector3(Flt(w[0]), Flt(w[1]), Flt(w[2])), Flt(w[3]), Dbl(w[4]))); break;
                case "input": inputLine = i; break;
                // Unknown keys are refused, so a misspelt optional line cannot silently fall back
                // to its default.
                default: throw Error(i, $"unknown line '{key}'");
            }
        }

        if (inputLine < 0) throw Error(lines.Length - 1, "the file ends before its input (is it cut short?)");
        // Always finds a line, as the magic line is not blank; blank lines after 'end' are thereby
        // allowed. If nothing follows 'input', that line itself is found and fails the next check.
        var endLine = Array.FindLastIndex(lines, l => l.Trim().Length > 0);
        if (lines[endLine].Trim() != "end") throw Error(endLine, "the file is cut short: its last line is not 'end'");
        // Called only for its throw; the type argument has no meaning here.
        if (buildIndex == null && sceneFile == null) Missing<int>("level");
        if (frames.Count == 0) Missing<int>("frames");
        // ReplayPlayback.BeforeLoad takes the first entry as the starting size without looking for
        // one.
        if (screens.Count == 0 || screens[0].Frame != 1) throw new ContentException(file, "header", "gives no window size for frame 1 ('screen 1 W H')");
        // Blank lines keep the script's line numbers those of the file.
        var script = InputScript.Parse(new string('\n', inputLine + 1) + string.Join('\n', lines.Skip(inputLine + 1).Take(endLine - inputLine - 1)), file);
        // Checking the last command covers the others as long as the script's commands stand in
        // frame order.
        if (script.Commands.Count > 0 && script.Commands[^1].Frame > frames.Count)
            throw new ContentException(file, $"line {script.Commands[^1].Line}", $"input for frame {script.Commands[^1].Frame}, after the attempt's last frame {frames.Count}");
        // Absent needed lines throw here, through Missing; name, time recorded and ghost spacing
        // have defaults. 'level' beats 'level-file' if both were given.
        return new Replay
        {
            BuildIndex = buildIndex ?? -1,
            SceneFile = buildIndex == null ? sceneFile : null,
            LevelName = name ?? "",
            Seed = seed ?? Missing<int>("seed"),
            Difficulty = difficulty ?? Missing<string>("difficulty"),
            ContentHash = hash ?? Missing<string>("content"),
            Outcome = outcome ?? Missing<ReplayOutcome>("outcome"),
            Seconds = seconds,
            Recorded = recorded ?? "",
            Clock = clock ?? Missing<ClockState>("clock"),
            StartInput = new InputState(axes, buttons, presses, pointer),
            FrameSeconds = frames,
            Input = script.Commands,
            Screens = screens,
            GhostEvery = ghostEvery ?? 4,
            Ghost = ghost,
        };

        // Never returns; the generic result type only lets it stand to the right of ??.
        T Missing<T>(string what) => throw new ContentException(file, "header", $"has no '{what}' line");
    }

    /// <summary>
    /// Undoes one token of WriteFrames: 16384*3 adds 0.015625 three times, s0.016 adds 0.016 once.
    /// </summary>
    static void ReadFrames(string token, List<double> frames, Func<string, ContentException> error)
    {
        var star = token.IndexOf('*');
        var value = star < 0 ? token : token[..star];
        var count = 1;
        // Only digits may follow the star, so a bare "*", "*-1" and "*0" are all refused.
        if (star >= 0 && !(int.TryParse(token[(star + 1)..], NumberStyles.None, Inv, out count) && count is >= 1 and <= 10_000_000))
            throw error($"'{token}': a repeat is *N, N from 1 to 10000000");
        double seconds;
        if (value.StartsWith('s'))
        {
            if (!double.TryParse(value[1..], NumberStyles.Float, Inv, out seconds)) throw error($"'{token}' is not a frame length");
        }
        else if (long.TryParse(value, NumberStyles.None, Inv, out var ticks)) seconds = ticks * Tick;
        else throw error($"'{token}' is not a frame length (ticks of 2^-20 s, or s and seconds)");
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(seconds >= 0 && seconds <= MaxFrameSeconds)) throw error($"'{token}': a frame lasts 0 to {MaxFrameSeconds} s");
        // Checked before anything is added, as a token of a few characters can ask for millions of
        // entries.
        if (frames.Count + (long)count > 10_000_000) throw error("more than ten million frames");
        for (var k = 0; k < count; k++) frames.Add(seconds);
    }

    /// <summary>
    /// "R" gives text that parses back to the same value. Floats need their own version: 0.1f
    /// widened to double would be written 0.10000000149011612.
    /// </summary>
    static string D(double v) => v.ToString("R", Inv);
    static string F(float v) => v.ToString("R", Inv);
    static char Bit(bool b) => b ? '1' : '0';
    /// <summary>
    /// A "\r\n" pair counts as one line ending and becomes a single space.
    /// </summary>
    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
