using Raylib_cs;

namespace Lowlight.Desktop.Input;

/// <summary>
/// The keys of each action as the player is told of them (the instructions): "Shift" for both shift keys, "Esc",
/// and the four moves together, "W A S D or arrows".
/// </summary>
public static class KeyNames
{
    /// <summary>The label of the four movement actions together.</summary>
    public const string Move = "Move";

    static readonly string[] Moves = [KeyMap.MoveForward, KeyMap.MoveLeft, KeyMap.MoveBack, KeyMap.MoveRight];
    static readonly KeyboardKey[] Arrows = [KeyboardKey.Up, KeyboardKey.Left, KeyboardKey.Down, KeyboardKey.Right];

    /// <summary>Every label: each action by its name, and <see cref="Move"/>.</summary>
    public static IEnumerable<(string Name, string Label)> Labels(KeyMap keys)
    {
        foreach (var action in KeyMap.Actions) yield return (action, Of(keys.KeysOf(action)));
        yield return (Move, MoveLabel(keys));
    }

    public static string Of(IReadOnlyList<KeyboardKey> keys) =>
        keys.Count == 0 ? "(no key)" : string.Join(" or ", keys.Select(Short).Distinct());

    /// <summary>The first keys of the four moves in a row, then their second keys ("arrows" when those are the arrows).</summary>
    public static string MoveLabel(KeyMap keys)
    {
        var all = Moves.Select(keys.KeysOf).ToArray();
        if (all.Any(k => k.Count == 0)) return string.Join(" ", all.Select(k => k.Count == 0 ? "-" : Short(k[0])));
        var first = string.Join(" ", all.Select(k => Short(k[0])));
        if (all.Any(k => k.Count < 2)) return first;
        var second = all.Select(k => k[1]).ToArray();
        return first + " or " + (second.SequenceEqual(Arrows) ? "arrows" : string.Join(" ", second.Select(Short)));
    }

    static string Short(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "Alt",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        _ => key.ToString(),
    };
}
