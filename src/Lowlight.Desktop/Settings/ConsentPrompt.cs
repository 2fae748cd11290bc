using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Settings;

/// <summary>What a press on the consent screen asks for, whichever key, pad button or mouse gave it.</summary>
public enum ConsentAction { None, Next, Previous, Press, Back }

/// <summary>
/// The question put to the player at the first start in a window: may the game show advertising? Two choices; a
/// consent is a deliberate choice, so neither has the focus at first and a Press then takes nothing. Next and
/// Previous move the focus (arrows, Tab, the pad's d-pad; the first Next focuses the first choice, the first Previous
/// the last), Press takes the focused one (Enter, Space, the pad's A, a click), Back (Esc, the pad's B) answers no.
/// Apart from any window, so it is tested headless.
/// </summary>
public sealed class ConsentPrompt
{
    public const string Title = "ADVERTISING";
    public static readonly IReadOnlyList<string> Lines =
    [
        "Lowlight shows an advertisement now and then:",
        "when you pause, and when a level ends or is lost.",
        "May it show advertising?",
    ];
    public const string Footnote = "You can change this later in SETTINGS, under Advertising.";
    public static readonly IReadOnlyList<string> Choices = ["YES, SHOW ADVERTISING", "NO ADVERTISING"];
    public const int Yes = 0;
    public const int No = 1;

    /// <summary>The choice with the focus; null until the player moves it or points at a choice.</summary>
    public int? Focus { get; private set; }
    /// <summary>The player's answer once given: true for yes.</summary>
    public bool? Answer { get; private set; }

    public void Act(ConsentAction action)
    {
        if (Answer != null) return;
        switch (action)
        {
            case ConsentAction.Next: Focus = Focus is int next ? (next + 1) % Choices.Count : 0; break;
            case ConsentAction.Previous: Focus = Focus is int previous ? (previous + Choices.Count - 1) % Choices.Count : Choices.Count - 1; break;
            case ConsentAction.Press when Focus is int chosen: Answer = chosen == Yes; break;
            case ConsentAction.Back: Answer = false; break;
        }
    }

    /// <summary>The pointer over a choice takes the focus; a click there answers with it.</summary>
    public void Point(Vector2 pointer, bool clicked, ScreenSize screen, float textScale = 1f)
    {
        if (Answer != null) return;
        var layout = Layout(screen, textScale);
        for (var i = 0; i < Choices.Count; i++)
        {
            if (!Contains(layout.Choice(i), pointer)) continue;
            Focus = i;
            if (clicked) Act(ConsentAction.Press);
            return;
        }
    }

    static bool Contains(PixelRect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    /// <summary>The panel, its text size and the two choices side by side, sized by the window like the settings screen.</summary>
    public readonly record struct PromptLayout(PixelRect Panel, float Text, float Row, PixelRect First, PixelRect Second)
    {
        public PixelRect Choice(int i) => i == Yes ? First : Second;
    }

    public const string Keys = "Arrows or Tab move   Enter or click choose   Esc no";

    /// <summary>The prompt's layout, its texts <paramref name="textScale"/> times their size: the panel grows to hold them.</summary>
    public static PromptLayout Layout(ScreenSize screen, float textScale = 1f)
    {
        var row = screen.Height * 0.06f;
        var text = MathF.Max(Hud.HudLayout.SmallestText, row * 0.42f) * textScale;
        var width = MathF.Min(screen.Width * 0.92f, MathF.Max(screen.Height * 1.05f, text * 34f));
        var choiceHeight = MathF.Max(row * 1.2f, text * 1.7f);
        // Title, the lines, the footnote, then the choices and the keys under them.
        var content = row * 1.7f + Lines.Count * text * 1.45f + text * 1.3f;
        var height = MathF.Min(screen.Height * 0.98f, MathF.Max(row * 7.6f, content + row * 0.4f + choiceHeight + row * 0.7f));
        var panel = new PixelRect((screen.Width - width) / 2f, (screen.Height - height) / 2f, width, height);
        var gap = row * 0.5f;
        var choiceWidth = (width - row - gap) / 2f;
        var y = panel.Y + height - row * 0.7f - choiceHeight;
        return new PromptLayout(panel, text, row,
            new PixelRect(panel.X + row / 2f, y, choiceWidth, choiceHeight),
            new PixelRect(panel.X + row / 2f + choiceWidth + gap, y, choiceWidth, choiceHeight));
    }

    /// <summary>Every text of the prompt with its size and top left; each made smaller if need be to fit its panel or button.</summary>
    public static List<(string Text, float Size, Vector2 At, PixelRect Room)> Texts(PromptLayout l, Hud.TextMeasure measure)
    {
        var texts = new List<(string, float, Vector2, PixelRect)>();
        void Centred(string text, PixelRect room, float y, float size)
        {
            size = Hud.TextFit.Size(measure, text, size, room.Width - l.Row * 0.5f);
            var measured = measure(text, size, 1f);
            texts.Add((text, size, new Vector2(room.X + (room.Width - measured.X) / 2f, y < 0f ? room.Y + (room.Height - measured.Y) / 2f : y), room));
        }
        Centred(Title, l.Panel, l.Panel.Y + l.Row * 0.5f, l.Text * 1.7f);
        var y = l.Panel.Y + l.Row * 1.7f;
        foreach (var line in Lines)
        {
            Centred(line, l.Panel, y, l.Text);
            y += l.Text * 1.45f;
        }
        Centred(Footnote, l.Panel, y + l.Text * 0.3f, l.Text * 0.8f);
        for (var i = 0; i < Choices.Count; i++) Centred(Choices[i], l.Choice(i), -1f, l.Text);
        Centred(Keys, l.Panel, l.Panel.Y + l.Panel.Height - l.Row * 0.55f, l.Text * 0.7f);
        return texts;
    }
}
