using System.Text;
using System.Text.Json;

namespace Lowlight.Engine.Platform;

/// <summary>
/// What the JSON reader lets through but cannot hand back: a string or key holding a lone surrogate escape
/// ("\ud800") parses, then throws when it is read. Every file the game reads is walked once after parsing so that
/// such text is refused with its place, as any other damage is. Also the form in which outside text is shown in a
/// message: cut short and with control characters escaped, so that no value floods a log or hides in it.
/// </summary>
public static class JsonText
{
    /// <summary>How much of a value a message repeats.</summary>
    public const int ShownLength = 80;

    /// <summary>The JSON path of the first string or key that cannot be read as text, or null when all can.</summary>
    public static string? FindUnreadableString(JsonElement element, string path = "$")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try { element.GetString(); return null; }
                catch (InvalidOperationException) { return path; }
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                    if (FindUnreadableString(item, $"{path}[{i++}]") is { } inItem) return inItem;
                return null;
            case JsonValueKind.Object:
                var k = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException) { return $"{path} (key {k + 1})"; }
                    k++;
                    if (FindUnreadableString(property.Value, $"{path}.{Shown(name, 40)}") is { } inValue) return inValue;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The problem with a parsed document's strings, or null: "a lone surrogate escape ... at $.a".</summary>
    public static string? StringProblem(JsonElement root) =>
        FindUnreadableString(root) is { } at ? $"{at}: a string holds a lone UTF-16 surrogate escape (such as \\ud800), which is no text" : null;

    /// <summary>A message's own text kept to about <paramref name="max"/> characters, control characters but line breaks escaped.</summary>
    public static string Cut(string text, int max)
    {
        var clean = true;
        foreach (var ch in text)
            if ((char.IsControl(ch) && ch is not ('\n' or '\t')) || char.IsSurrogate(ch)) { clean = false; break; }
        if (clean && text.Length <= max) return text;
        return Shown(text, max).Replace("\\u000a", "\n").Replace("\\u0009", "\t");
    }

    /// <summary>
    /// <paramref name="text"/> as a message shows it: control characters escaped (\u0000), lone surrogates too, and
    /// cut to about <paramref name="max"/> characters with the full length said.
    /// </summary>
    public static string Shown(string? text, int max = ShownLength)
    {
        if (text == null) return "null";
        var builder = new StringBuilder();
        var i = 0;
        for (; i < text.Length && builder.Length < max; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(ch).Append(text[++i]);
                continue;
            }
            if (char.IsControl(ch) || char.IsSurrogate(ch) || ch is '\u2028' or '\u2029' or '\u200e' or '\u200f' or '\u202e')
                builder.Append($"\\u{(int)ch:x4}");
            else builder.Append(ch);
        }
        if (i < text.Length) builder.Append($"... ({text.Length} characters)");
        return builder.ToString();
    }
}
