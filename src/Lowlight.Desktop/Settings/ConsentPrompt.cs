using System.Numerics;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Settings;

/// <summary>What a press on the consent screen asks for, whichever key, pad button or mouse gave it.</summary>
public enum ConsentAction { None, Next, Previous, Press, Back }

/// <summary>
/// The question put to the player at the first start in a window: may the game show advertising? Two choices, one
/// with the focus; Next and Previous move it (arrows, Tab, the pad's d-pad), Press takes the focused one (Enter,
/// Space, the pad's A, a click), Back (Esc, the pad's B) answers no. Apart from any window, so it is tested headless.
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

    /// <summary>The choice with the focus.</summary>
    public int Focus { get; private set; } = Yes;
    /// <summary>The player's answer once given: true for yes.</summary>
    public bool? Answer { get; private set; }

    public void Act(ConsentAction action)
    {
        if (Answer != null) return;
        switch (action)
        {
            case ConsentAction.Next: Focus = (Focus + 1) % Choices.Count; break;
            case ConsentAction.Previous: Focus = (Focus + Choices.Count - 1) % Choices.Count; break;
            case ConsentAction.Press: Answer = Focus == Yes; break;
            case ConsentAction.Back: Answer = false; break;
        }
    }

    /// <summary>The pointer over a choice takes the focus; a click there answers with it.</summary>
    public void Point(Vector2 pointer, bool clicked, ScreenSize screen)
    {
        if (Answer != null) return;
        var layout = Layout(screen);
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

    public static PromptLayout Layout(ScreenSize screen)
    {
        var row = screen.Height * 0.06f;
        var text = MathF.Max(Hud.HudLayout.SmallestText, row * 0.42f);
        var width = MathF.Min(screen.Width * 0.92f, MathF.Max(screen.Height * 1.05f, text * 34f));
        var height = row * 7.6f;
        var panel = new PixelRect((screen.Width - width) / 2f, (screen.Height - height) / 2f, width, height);
        var gap = row * 0.5f;
        var choiceWidth = (width - row - gap) / 2f;
        var y = panel.Y + height - row * 1.9f;
        return new PromptLayout(panel, text, row,
            new PixelRect(panel.X + row / 2f, y, choiceWidth, row * 1.2f),
            new PixelRect(panel.X + row / 2f + choiceWidth + gap, y, choiceWidth, row * 1.2f));
    }
}
