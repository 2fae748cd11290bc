using System.Text.Json;
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>Reading content JSON: comments and trailing commas are allowed, errors name the file and the line.</summary>
public static class JsonFiles
{
    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses the file into a detached element; throws <see cref="ContentException"/> when it cannot be read.</summary>
    public static JsonElement Read(string path) => Parse(ReadText(path), path);

    /// <summary>A content file's text; throws <see cref="ContentException"/> when it cannot be read.</summary>
    public static string ReadText(string path)
    {
        try { return RegularFile.ReadAllText(path, RegularFile.ContentCap); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "file", $"cannot be read: {e.Message}", e);
        }
    }

    public static JsonElement Parse(string text, string file)
    {
        try
        {
            using var document = JsonDocument.Parse(text, options);
            if (JsonText.FindUnreadableString(document.RootElement) is { } at)
                throw new ContentException(file, at, "a string holds a lone UTF-16 surrogate escape (such as \\ud800), which is no text");
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The reader counts lines and columns from 0.
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, $"line {line}", $"broken JSON at column {column}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>The path of a property below <paramref name="path"/>, in the $.a.b[2]['odd/key'] form.</summary>
    public static string Key(string path, string key)
    {
        foreach (var ch in key)
            if (!(char.IsLetterOrDigit(ch) || ch == '_') || key.Length > JsonText.ShownLength)
                return $"{path}['{JsonText.Shown(key).Replace("'", "\\'")}']";
        return key.Length == 0 ? $"{path}['']" : $"{path}.{key}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string FirstSentence(string message)
    {
        // The reader appends its own position ("LineNumber: 2 | BytePositionInLine: 1."); ours is already given.
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut].TrimEnd();
        }
        return message;
    }
}
