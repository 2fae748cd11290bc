/*
 * Damages content text in one to three random steps and keeps the tally of how the damaged cases
 * fared. Mutate feeds each step the text left by the one before and returns the result with a
 * description of the steps. The caller reports each case to a FuzzRun through either Pass or Fail
 * and ends with AssertClean, which throws if any case failed. A case must be reported once only,
 * because the total is the sum of loaded, refused and failed.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lowlight.Fuzz;

/// <summary>
/// Seeded mutations of a content file, as an unlucky player's editor or an attacker would make them: bytes flipped,
/// tokens swapped, numbers replaced by huge, negative, non-finite or out-of-range ones, strings emptied or swapped,
/// lines dropped or repeated, the file cut short. The same seed and case number give the same text.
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
        // Three of the ten cases replace a number, which makes that step three times as likely as
        // each of the others.
        switch (random.Next(10))
        {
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

    /// <summary>
    /// Holds the first 15 descriptions only, to keep the message readable, while the counter below
    /// covers every failure.
    /// </summary>
    readonly List<string> failures = new();
    int failed;

    public int Loaded { get; private set; }
    public int Refused { get; private set; }

    public void Pass(bool loaded)
    {
        if (loaded) Loaded++;
        else Refused++;
    }

    public void Fail(string kind, int index, string file, string done, string problem)
    {
        failed++;
        if (failures.Count < 15)
            failures.Add($"{kind} case {index} (LOWLIGHT_FUZZ_SEED={Seed}) of {Path.GetFileName(file)} [{done}]: {problem}");
    }

    /// <summary>Fails the test with the first failures; on success writes the figures for the run's log.</summary>
    public void AssertClean(string kind, Action<string>? report = null)
    {
        // Reports the true number of failures, which can be larger than the number of descriptions
        // listed.
        if (failed > 0)
            throw new Xunit.Sdk.XunitException($"{failed} of {Loaded + Refused + failed} {kind} cases failed:{Environment.NewLine}{string.Join(Environment.NewLine, failures)}");
        report?.Invoke($"{kind}: {Loaded + Refused} cases, {Loaded} loaded, {Refused} refused with a clear error");
    }
}
