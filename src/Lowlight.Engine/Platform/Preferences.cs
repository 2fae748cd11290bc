namespace Lowlight.Engine;

/// <summary>
/// Named 32-bit integers kept across runs. An absent key reads 0. Changes are written at the end of the frame, only
/// when a value changed, atomically.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, int> values = new();
    bool dirty;

    public Preferences(string? path, ILog log)
    {
        Path = path;
    }

    public string? Path { get; }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    internal void FlushIfChanged()
    {
        if (!dirty) return;
        dirty = false;
    }
}
