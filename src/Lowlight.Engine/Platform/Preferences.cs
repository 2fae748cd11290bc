using System.Text;
using System.Text.Json;

namespace Lowlight.Engine.Platform;

/// <summary>
/// Named 32-bit integers kept across runs (level unlocks, consent, seen prompts). An absent key reads 0. Changes
/// are written at the end of the frame, only when a value changed, atomically (see <see cref="AtomicFile"/>).
/// The file is a JSON object of integers. A damaged file is kept beside it as "NAME.bad", a warning is logged and
/// the game goes on with empty progress; a file that cannot be read at all is left alone and nothing is written over it.
/// A game run holds "NAME.lock" beside the file for as long as it runs: a second run on the same file reads the
/// values but saves nothing, so two games never write over each other's progress.
/// </summary>
public sealed class Preferences : IDisposable
{
    public const string FileName = "preferences.json";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly ILog log;
    bool dirty;
    bool writeFailureReported;
    // Off when the file could not be read: writing would destroy progress that may still be there.
    bool writable;

    FileStream? lockFile;
    // Set when another run holds the lock: the file is theirs to keep aside or mend, not this run's.
    bool heldElsewhere;

    /// <param name="path">The file; null keeps preferences in memory only.</param>
    /// <param name="exclusive">Take the lock beside the file (a game run does; a look at the file from a test does not).</param>
    public Preferences(string? path, ILog log, bool exclusive = false)
    {
        Path = path == null ? null : System.IO.Path.GetFullPath(path);
        this.log = log;
        writable = Path != null;
        if (Path == null) return;
        // A device, FIFO or socket in the file's place is never preferences: it gets no lock beside it (/dev/full.lock)
        // and no write. A folder there may yet be moved away: writes are tried and warned about.
        var kind = RegularFile.Kind(Path);
        if (kind is not (null or "a regular file" or "a folder"))
        {
            writable = false;
            log.Warn($"the preferences {Path} are {kind}, not a regular file: playing without saving progress this run");
            return;
        }
        if (kind == "a folder")
            log.Warn($"the preferences {Path} are a folder, not a file: progress is not saved until it is moved away");
        try { AtomicFile.FinalTarget(Path); }
        catch (IOException e)
        {
            // A link into itself (or a chain too long to follow): there is no file to read or replace.
            writable = false;
            log.Warn($"the preferences {Path} are a link that cannot be followed ({e.Message}): playing without saving progress this run");
            return;
        }
        if (exclusive && TakeLock(Path)) RemoveLeftTemporaries(Path);
        Load(Path);
    }

    /// <summary>Whether this run saves changes (false in memory, for a file that could not be read, or one another run holds).</summary>
    public bool Saves => writable;

    public static string LockPathOf(string path) => path + ".lock";

    /// <summary>What a game writes into the lock it holds, so that a second run can tell a game from another program.</summary>
    const string LockMark = "lowlight ";

    bool TakeLock(string path)
    {
        var lockPath = LockPathOf(path);
        if (RegularFile.Kind(lockPath) is { } kind && kind != "a regular file")
            return LockFailed($"{lockPath} is {kind}, not the lock of the preferences {path}: playing without saving progress this run (remove it to save again)");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // The system's own lock on an open file: it goes with the process, so a killed game leaves none behind.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            heldElsewhere = true;
            var holder = LockHolder(lockPath);
            return LockFailed(holder != null
                ? $"another game is running on the preferences {path} (process {holder} holds {lockPath}): this one reads them and saves nothing"
                : $"another program holds {lockPath}, the lock of the preferences {path}: this run reads them and saves nothing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LockFailed($"the lock {lockPath} of the preferences {path} cannot be made ({e.Message}): playing without saving progress this run");
        }
        try
        {
            var mark = Encoding.UTF8.GetBytes($"{LockMark}{Environment.ProcessId}\n");
            lockFile.SetLength(0);
            lockFile.Write(mark);
            lockFile.Flush();
        }
        catch (IOException)
        {
            // The lock holds without the mark; a second run then names it "another program".
        }
        return true;
    }

    bool LockFailed(string why)
    {
        writable = false;
        log.Warn(why);
        return false;
    }

    // Windows says ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; Unix says EWOULDBLOCK from the lock call.
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    /// <summary>The process id a game wrote into the lock, or null when something else holds it.</summary>
    static string? LockHolder(string lockPath)
    {
        var text = RegularFile.ReadUnlocked(lockPath, 64);
        if (text == null || !text.StartsWith(LockMark, StringComparison.Ordinal)) return null;
        var id = text[LockMark.Length..].Trim();
        return id.Length > 0 && id.All(char.IsAsciiDigit) ? id : null;
    }

    /// <summary>
    /// The temporary files of writes that a killed game never finished. Only the lock's holder removes them: a
    /// write of another run cannot be under way then.
    /// </summary>
    static void RemoveLeftTemporaries(string path)
    {
        var target = AtomicFile.FinalTarget(path);
        var folder = System.IO.Path.GetDirectoryName(target)!;
        var prefix = System.IO.Path.GetFileName(AtomicFile.TemporaryPrefixOf(target));
        try
        {
            foreach (var left in Directory.EnumerateFiles(folder, prefix + "*"))
                try { File.Delete(left); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Lets the lock go; the run saves nothing more.</summary>
    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
        writable = false;
    }

    public string? Path { get; }
    /// <summary>How many times the file has been written in this run.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// The default file: $XDG_DATA_HOME/lowlight/preferences.json, or ~/.local/share/lowlight/preferences.json
    /// (the local application data folder on Windows).
    /// </summary>
    public static string DefaultPath() => DefaultPath(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"));

    /// <summary>A relative or empty XDG_DATA_HOME is ignored, as the XDG rules say.</summary>
    internal static string DefaultPath(string? xdgDataHome, string fallbackDataHome)
    {
        var dataHome = string.IsNullOrEmpty(xdgDataHome) || !System.IO.Path.IsPathRooted(xdgDataHome) ? fallbackDataHome : xdgDataHome;
        return System.IO.Path.Combine(dataHome, "lowlight", FileName);
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Values => values;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>Called once at the end of each frame: writes the file if anything changed since the last write.</summary>
    internal void FlushIfChanged()
    {
        if (!dirty || !writable) return;
        try
        {
            AtomicFile.WriteAllBytes(Path!, Serialise());
            dirty = false;
            WriteCount++;
            writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty: the next frame tries again. One warning per run of failures, not one per frame.
            if (!writeFailureReported) log.Warn($"could not save preferences to {Path}: {e.Message}; will keep trying");
            writeFailureReported = true;
        }
    }

    byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal)) json.WriteNumber(key, values[key]);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Load(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = RegularFile.ReadAllText(path, RegularFile.SmallCap); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log.Warn($"could not read preferences {path}: {e.Message}; playing without saving progress this run");
            return;
        }

        var problem = Parse(text);
        if (problem == null) return;
        values.Clear();
        if (heldElsewhere)
        {
            // The run that holds the lock keeps the damaged file aside itself; moving it here would pull it from under that run.
            log.Warn($"preferences {path} are damaged ({problem}); another run holds them, so they are left as they are and this run starts with empty progress");
            return;
        }
        var bad = BadCopy.FreePath(path);
        try
        {
            File.Move(path, bad);
            log.Warn($"preferences {path} are damaged ({problem}); kept them as {bad} and started with empty progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log.Warn($"preferences {path} are damaged ({problem}) and could not be moved aside ({e.Message}); playing without saving progress this run");
        }
    }

    /// <summary>Fills the values from the file's text; returns what is wrong with it, or null.</summary>
    string? Parse(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e) { return $"broken JSON at line {(e.LineNumber ?? 0) + 1}"; }
        using (document)
        {
            var root = document.RootElement;
            if (JsonText.StringProblem(root) is { } unreadable) return unreadable;
            if (root.ValueKind != JsonValueKind.Object) return "expected an object of named integers";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name)) return $"'{JsonText.Shown(property.Name)}' is given twice";
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                    return $"'{JsonText.Shown(property.Name)}' is not a 32-bit integer";
                values[property.Name] = value;
            }
        }
        return null;
    }
}
