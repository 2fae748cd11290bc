using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lowlight.Fuzz;

/// <summary>
/// Seeded mutations of a content file, as an unlucky player's editor or an attacker would make them: bytes flipped,
/// tokens swapped, numbers replaced by huge, negative, non-finite or out-of-range ones, strings emptied or swapped,
/// lone surrogate escapes put into strings and keys, strings and words made very long, lines dropped or repeated,
/// the file cut short. The same seed and case number give the same text.
/// </summary>
internal static partial class ContentMutator
{
    /// <summary>
    /// Mixes values beyond the range of int, long, float or double with forms that JSON does not
    /// allow, such as NaN, 00, .5 and 0x10, so both parsing and range checks are exercised.
    /// </summary>
    static readonly string[] numbers =
    [
        "0", "-0", "-1", "-50", "-5", "1e6", "-1e6", "1e30", "-1e30", "1e38", "3.5e38", "1e309", "-1e309", "2147483648",
        "-2147483649", "9223372036854775808", "1e-45", "0.5", "1.5", "255", "100000", "140", "20000", "1.0000001", "NaN",
        "Infinity", "-Infinity", "00", "1.", ".5", "0x10", "1e", "-",
    ];

    /// <summary>
    /// Entries carry their own quotes because the pattern they replace matches the quotes too; the
    /// unquoted ones change the value's type.
    /// </summary>
    static readonly string[] strings =
    [
        "\"\"", "\"Untagged\"", "\"Player\"", "\"GameController\"", "\"../../etc/passwd\"", "\"a/b\"", "\"/\"", "\"\\u0000\"",
        "\"guard\"", "\"player\"", "\"Horizantal\"", "\"Snek\"", "null", "true", "[]", "{}", "[[[[]]]]",
    ];

    /// <summary>
    /// Also matches digits inside strings, so a name such as "siren_2" can be changed as well.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// A backslash is consumed together with the character after it, so an escaped quote does not
    /// end the match. Property names match as well as values.
    /// </summary>
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringPattern();

    /// <summary>
    /// The string alternative comes first, so a quoted text is one token and digits or words inside
    /// it are not taken separately.
    /// </summary>
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?|true|false|null|[{}\[\],:]|[A-Za-z_#.-]+")]
    private static partial Regex TokenPattern();

    /// <summary>One mutated text for case <paramref name="index"/> of the run seeded <paramref name="seed"/>; says what it did.</summary>
    public static (string Text, string Done) Mutate(string text, int seed, int index)
    {
        var random = new Random(HashCode.Combine(seed, index));
        var count = 1 + random.Next(3);
        var done = new List<string>();
        for (var k = 0; k < count; k++)
        {
            var (next, what) = Once(text, random);
            text = next;
            done.Add(what);
        }
        return (text, string.Join("; ", done));
    }

    static (string, string) Once(string text, Random random)
    {
        switch (random.Next(12))
        {
            case 10: return LoneSurrogate(text, random);
            case 11: return LongString(text, random);
            case 0: return FlipByte(text, random);
            case 1: return SwapTokens(text, random);
            case 2:
            case 3:
            case 4: return ReplaceMatch(text, random, NumberPattern(), numbers, "number");
            case 5: return ReplaceMatch(text, random, StringPattern(), strings, "string");
            case 6: return DropLine(text, random);
            case 7: return RepeatLine(text, random);
            case 8: return Truncate(text, random);
            default: return CopyMatch(text, random, StringPattern(), "string");
        }
    }

    static readonly string[] surrogates = ["\\ud800", "\\udc00", "\\udbff\\u0041", "\\ud800\\ud800"];

    /// <summary>An escape that parses but is no text, put inside a string or key (or into a word of a text format).</summary>
    static (string, string) LoneSurrogate(string text, Random random)
    {
        var matches = StringPattern().Matches(text);
        var escape = surrogates[random.Next(surrogates.Length)];
        if (matches.Count == 0)
        {
            var at = random.Next(text.Length + 1);
            return (text[..at] + "\"" + escape + "\"" + text[at..], $"quoted {escape} at {at}");
        }
        var m = matches[random.Next(matches.Count)];
        var inside = m.Index + 1 + random.Next(m.Length - 1);
        return (text[..inside] + escape + text[inside..], $"{escape} into {Short(m.Value)} at {m.Index}");
    }

    /// <summary>Lengths of a long string: over every limit of a name, up to far past what a log line should repeat.</summary>
    static int LongLength(Random random) => random.Next(3) switch { 0 => 65 + random.Next(200), 1 => 5000, _ => LongStringLength };

    /// <summary>The longest string a case makes: 100,000 characters, or LOWLIGHT_FUZZ_LONG (3000000 floods a log of old).</summary>
    public static int LongStringLength =>
        int.TryParse(Environment.GetEnvironmentVariable("LOWLIGHT_FUZZ_LONG"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 100_000;

    static (string, string) LongString(string text, Random random)
    {
        var length = LongLength(random);
        var strings = StringPattern().Matches(text);
        if (strings.Count > 0)
        {
            var m = strings[random.Next(strings.Count)];
            var filler = m.Value.Length > 2 ? m.Value[1] : 'x';
            if (filler == '\\') filler = 'x';
            return (text[..m.Index] + "\"" + new string(filler, length) + "\"" + text[(m.Index + m.Length)..], $"string {Short(m.Value)} at {m.Index} made {length} long");
        }
        // A text format (a level, an input script): a word made long.
        var words = WordPattern().Matches(text);
        if (words.Count == 0) return (text, "no word to lengthen");
        var w = words[random.Next(words.Count)];
        return (text[..w.Index] + w.Value + new string(w.Value[^1], length) + text[(w.Index + w.Length)..], $"word {Short(w.Value)} at {w.Index} made {length} long");
    }

    static string Short(string value) => value.Length <= 30 ? value : value[..30] + "...";

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_.=]*")]
    private static partial Regex WordPattern();

    static (string, string) FlipByte(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return (text, "nothing to flip");
        var at = random.Next(bytes.Length);
        var bit = random.Next(8);
        bytes[at] ^= (byte)(1 << bit);
        // A flip can leave invalid UTF-8, which decodes to replacement characters, so more than
        // one character may change.
        return (Encoding.UTF8.GetString(bytes), $"flipped bit {bit} of byte {at}");
    }

    static (string, string) SwapTokens(string text, Random random)
    {
        var tokens = TokenPattern().Matches(text);
        if (tokens.Count < 2) return (text, "no tokens to swap");
        var a = tokens[random.Next(tokens.Count)];
        var b = tokens[random.Next(tokens.Count)];
        // The slices below need the earlier token first. With "[1,true]" and the tokens 1 and
        // true, the pieces are "[", "true", ",", "1" and "]", giving "[true,1]".
        if (a.Index > b.Index) (a, b) = (b, a);
        if (a.Index == b.Index) return (text, "swapped a token with itself");
        var swapped = text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..];
        return (swapped, $"swapped {a.Value} at {a.Index} with {b.Value} at {b.Index}");
    }

    static (string, string) ReplaceMatch(string text, Random random, Regex pattern, string[] choices, string kind)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return (text, $"no {kind} to replace");
        var m = matches[random.Next(matches.Count)];
        var with = choices[random.Next(choices.Length)];
        return (text[..m.Index] + with + text[(m.Index + m.Length)..], $"{kind} {m.Value} at {m.Index} -> {with}");
    }

    static (string, string) CopyMatch(string text, Random random, Regex pattern, string kind)
    {
        var matches = pattern.Matches(text);
        if (matches.Count < 2) return (text, $"no {kind} to copy");
        // Both picks may land on the same match, and the text then stays as it was.
        var from = matches[random.Next(matches.Count)];
        var to = matches[random.Next(matches.Count)];
        return (text[..to.Index] + from.Value + text[(to.Index + to.Length)..], $"{kind} at {to.Index} -> {from.Value}");
    }

    static (string, string) DropLine(string text, Random random)
    {
        // Split returns at least one line even for empty text, so there is always an index to
        // pick; dropping the only line leaves an empty text.
        var lines = text.Split('\n').ToList();
        var at = random.Next(lines.Count);
        lines.RemoveAt(at);
        return (string.Join('\n', lines), $"dropped line {at + 1}");
    }

    static (string, string) RepeatLine(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        var at = random.Next(lines.Count);
        var times = 1 + random.Next(3);
        // Each copy goes in before the line, so the index still points at the same text on the
        // next pass.
        for (var i = 0; i < times; i++) lines.Insert(at, lines[at]);
        return (string.Join('\n', lines), $"repeated line {at + 1} {times} time(s)");
    }

    static (string, string) Truncate(string text, Random random)
    {
        // The added 1 makes the full length a possible cut, which leaves the text whole; a cut at
        // 0 empties it.
        var at = random.Next(text.Length + 1);
        return (text[..at], $"cut at {at.ToString(CultureInfo.InvariantCulture)}");
    }
}

/// <summary>Runs the cases of one file kind and gathers what went wrong, with what reproduces each.</summary>
internal sealed class FuzzRun
{
    /// <summary>Cases per kind: 2,000 unless LOWLIGHT_FUZZ_CASES says otherwise (100000 for the long local run).</summary>
    public static int CaseCount =>
        int.TryParse(Environment.GetEnvironmentVariable("LOWLIGHT_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 2000;

    /// <summary>The seed of the run; LOWLIGHT_FUZZ_SEED repeats another.</summary>
    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("LOWLIGHT_FUZZ_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : 20261224;

    readonly List<string> failures = new();
    int failed;
    int crashed;
    int hung;
    int misnamed;

    public int Loaded { get; private set; }
    public int Refused { get; private set; }

    /// <summary>A case that has not ended in this time has hung: a real case ends in well under a second.</summary>
    public static readonly TimeSpan HangBound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Runs one case on a worker of its own and waits at most <see cref="HangBound"/>; false when it has not ended
    /// (the case is then left running, and the run fails).
    /// </summary>
    public static bool EndsInTime(Action action)
    {
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { thrown = e; }
        }, 16 * 1024 * 1024) { IsBackground = true };
        worker.Start();
        if (!worker.Join(HangBound)) return false;
        if (thrown != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(thrown).Throw();
        return true;
    }

    public void Pass(bool loaded)
    {
        if (loaded) Loaded++;
        else Refused++;
    }

    public void Fail(string kind, int index, string file, string done, string problem)
    {
        failed++;
        if (problem.StartsWith("hung", StringComparison.Ordinal)) hung++;
        else if (problem.StartsWith("threw", StringComparison.Ordinal)) crashed++;
        else if (problem.Contains("without naming", StringComparison.Ordinal) || problem.Contains("does not name", StringComparison.Ordinal)) misnamed++;
        if (failures.Count < 15)
            failures.Add($"{kind} case {index} (LOWLIGHT_FUZZ_SEED={Seed}) of {Path.GetFileName(file)} [{done}]: {problem}");
    }

    /// <summary>Fails the test with the first failures; on success writes the figures for the run's log.</summary>
    public void AssertClean(string kind, Action<string>? report = null)
    {
        Record(kind);
        if (failed > 0)
            throw new Xunit.Sdk.XunitException($"{failed} of {Loaded + Refused + failed} {kind} cases failed:{Environment.NewLine}{string.Join(Environment.NewLine, failures)}");
        report?.Invoke(Figures(kind));
    }

    /// <summary>One line of the run's table: tried, refused naming the file, accepted, crashed, hung, refusals naming another file.</summary>
    public string Figures(string kind) =>
        $"{kind}: {Loaded + Refused + failed} tried, {Refused} refused naming the file, {Loaded} accepted, {crashed} crashed, {hung} hung, {misnamed} refusals naming another file, {failed - crashed - hung - misnamed} other faults";

    /// <summary>The table line goes to this file too when LOWLIGHT_FUZZ_TABLE names one (the long local run).</summary>
    public void Record(string kind)
    {
        if (Environment.GetEnvironmentVariable("LOWLIGHT_FUZZ_TABLE") is { Length: > 0 } table)
            lock (typeof(FuzzRun)) File.AppendAllText(table, Figures(kind) + Environment.NewLine);
    }
}

/// <summary>
/// What may stand where a file is expected: a FIFO without a writer (a read would wait for ever), a folder, a link
/// to itself, a link to nowhere, a link to an endless device. Each must be refused naming the file, never waited on.
/// </summary>
internal static class SpecialFiles
{
    public static readonly string[] Kinds = ["fifo", "folder", "self-link", "dangling link", "link to /dev/zero", "link to a folder"];

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Every so many cases is one of these instead of mutated text (on Linux, where all of them can be made).</summary>
    public static bool IsSpecialCase(int index) => OperatingSystem.IsLinux() && index % 97 == 96;

    public static string KindOf(int index) => Kinds[index / 97 % Kinds.Length];

    /// <summary>Puts the special file of <paramref name="kind"/> at <paramref name="path"/> (whatever was there is removed).</summary>
    public static void Make(string path, string kind)
    {
        Remove(path);
        switch (kind)
        {
            case "fifo":
                if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed");
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "self-link": File.CreateSymbolicLink(path, path); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: Directory.CreateSymbolicLink(path, Path.GetDirectoryName(path)!); break;
        }
    }

    public static void Remove(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Exists && !info.Attributes.HasFlag(FileAttributes.Directory))) File.Delete(path);
        else if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else if (File.Exists(path)) File.Delete(path);
    }
}
