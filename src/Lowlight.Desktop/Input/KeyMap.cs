using Raylib_cs;

namespace Lowlight.Desktop.Input;

/// <summary>
/// Which keys work each of the player's actions: the defaults of <see cref="KeyBindings"/>, any of them rebound in
/// the settings. Actions are named as the settings file and --key name them.
/// </summary>
public sealed class KeyMap : IEquatable<KeyMap>
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    /// <summary>Every action in the order the settings screen lists them.</summary>
    public static readonly string[] Actions = [MoveForward, MoveBack, MoveLeft, MoveRight, "Sneak", "Shout", "Shoot", "Use", KeyBindings.Pause];

    public static readonly KeyMap Default = new(DefaultKeys());

    readonly Dictionary<string, KeyboardKey[]> keys;

    KeyMap(Dictionary<string, KeyboardKey[]> keys) => this.keys = keys;

    static Dictionary<string, KeyboardKey[]> DefaultKeys()
    {
        var map = new Dictionary<string, List<KeyboardKey>>(StringComparer.Ordinal);
        void Add(string action, KeyboardKey key)
        {
            if (!map.TryGetValue(action, out var list)) map[action] = list = new();
            list.Add(key);
        }
        foreach (var pair in KeyBindings.Axes)
        {
            Add(pair.Axis == KeyBindings.Vertical ? MoveForward : MoveRight, pair.Positive);
            Add(pair.Axis == KeyBindings.Vertical ? MoveBack : MoveLeft, pair.Negative);
        }
        foreach (var (key, button) in KeyBindings.Buttons) Add(button, key);
        return map.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal);
    }

    public IReadOnlyList<KeyboardKey> KeysOf(string action) => keys.TryGetValue(action, out var k) ? k : [];

    /// <summary>These bindings with <paramref name="action"/> worked by <paramref name="newKeys"/> alone.</summary>
    public KeyMap With(string action, IReadOnlyList<KeyboardKey> newKeys)
    {
        if (!Actions.Contains(action)) throw new ArgumentException($"no action named '{action}'", nameof(action));
        var copy = new Dictionary<string, KeyboardKey[]>(keys, StringComparer.Ordinal) { [action] = newKeys.ToArray() };
        return new KeyMap(copy);
    }

    /// <summary>The value of a movement axis from the keys that are down and a stick (already in game directions).</summary>
    public float Axis(string axis, Func<KeyboardKey, bool> isDown, float stick)
    {
        var (positive, negative) = axis == KeyBindings.Vertical ? (MoveForward, MoveBack) : (MoveRight, MoveLeft);
        var value = (AnyDown(positive, isDown) ? 1f : 0f) - (AnyDown(negative, isDown) ? 1f : 0f);
        var pad = MathF.Abs(stick) < KeyBindings.StickDeadZone ? 0f : stick;
        return Math.Clamp(value + pad, -1f, 1f);
    }

    public bool AnyDown(string action, Func<KeyboardKey, bool> isDown)
    {
        foreach (var key in KeysOf(action)) if (isDown(key)) return true;
        return false;
    }

    /// <summary>A key by its name as written in settings ("Space", "LeftShift", "W", "F1"); any case.</summary>
    public static bool TryParseKey(string name, out KeyboardKey key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != KeyboardKey.Null && Enum.IsDefined(key) && !int.TryParse(name, out _);

    public bool Equals(KeyMap? other) =>
        other != null && Actions.All(a => KeysOf(a).SequenceEqual(other.KeysOf(a)));

    public override bool Equals(object? obj) => Equals(obj as KeyMap);

    public override int GetHashCode() => Actions.Aggregate(0, (h, a) => HashCode.Combine(h, KeysOf(a).Count));

    public override string ToString() => string.Join(", ", Actions.Select(a => $"{a}={string.Join("+", KeysOf(a))}"));
}
