using System.Text;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// A text that names the player's keys as they are bound now: each "{Name|fallback}" in <see cref="text"/> becomes
/// what the device calls the controls of that input ("Space", "W A S D or arrows"), or the fallback while the device
/// has said nothing (a headless run). Written into the object's <see cref="WorldText"/> every frame, so a key rebound
/// on the settings screen shows at once.
/// </summary>
public sealed class KeyNamesText : Component
{
    public string text = "";

    WorldText shown = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        shown = check.Own<WorldText>();
        check.Require(Fill(text, _ => null) != null, $"text \"{text}\" has a '{{' without its '}}'");
    }

    protected override void OnCreate() => Show();

    protected override void OnFrame() => Show();

    void Show()
    {
        var filled = Fill(text, Input.LabelOf) ?? text;
        if (shown.Text != filled) shown.Text = filled;
    }

    /// <summary><paramref name="template"/> with each "{Name|fallback}" filled in; null when a brace is left open.</summary>
    public static string? Fill(string template, Func<string, string?> labelOf)
    {
        var result = new StringBuilder(template.Length + 16);
        var at = 0;
        while (at < template.Length)
        {
            var open = template.IndexOf('{', at);
            if (open < 0) { result.Append(template, at, template.Length - at); break; }
            var close = template.IndexOf('}', open);
            if (close < 0) return null;
            result.Append(template, at, open - at);
            var token = template.AsSpan(open + 1, close - open - 1);
            var bar = token.IndexOf('|');
            var name = (bar < 0 ? token : token[..bar]).ToString();
            var fallback = bar < 0 ? name : token[(bar + 1)..].ToString();
            result.Append(labelOf(name) ?? fallback);
            at = close + 1;
        }
        return result.ToString();
    }
}
