using System.Numerics;
using Raylib_cs;
using Lowlight.Desktop.Input;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;

namespace Lowlight.Desktop.Settings;

/// <summary>
/// The settings screen over the game: opened by the pause panel's or the title's SETTINGS button (or F10 anywhere),
/// closed by Esc, the pad's B or BACK, back to the screen it was opened from. The keys and pad that work the game's
/// screens work it too: up, down and Tab choose a line, left and right (or a click) change it, Enter, Space or the
/// pad's A on a key line waits for the new key. Every change is handed to <see cref="Changed"/> at once, which applies and saves it.
/// </summary>
public sealed class SettingsScreen
{
    public const string Title = "SETTINGS";
    const string Gap = "   ";
    const string Footer = "Arrows, Tab or d-pad choose" + Gap + "Left/Right or click change" + Gap + "Enter, Space or A: set a key" + Gap + "Esc or B back";

    int selected;
    /// <summary>The first line shown: kept from frame to frame, so the lines under a still pointer stay where they are.</summary>
    int first;
    string? capturing;
    readonly HashSet<string> menuPresses = new(StringComparer.Ordinal);

    public bool IsOpen { get; private set; }

    /// <summary>Called with the new settings whenever a line changes them.</summary>
    public Action<DesktopSettings>? Changed { get; set; }

    /// <summary>
    /// Close leaves a pending key wait in place, so it is dropped here.
    /// </summary>
    public void Open()
    {
        IsOpen = true;
        capturing = null;
    }

    public void Close() => IsOpen = false;

    /// <summary>The line holding the focus (the count of rows: BACK).</summary>
    public int Selected => selected;

    /// <summary>The action whose new key the screen waits for, if any.</summary>
    public string? Capturing => capturing;

    /// <summary>Reads the keyboard, pad and mouse for the screen; call once per frame while open, instead of feeding the game.</summary>
    public void HandleInput(DesktopSettings current, ScreenSize screen)
    {
        if (capturing != null)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Escape || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) capturing = null;
            else if (key != KeyboardKey.Null)
            {
                Changed?.Invoke(current with { Keys = current.Keys.With(capturing, [key]) });
                capturing = null;
            }
            return;
        }
        var pressed = MenuBindings.Pressed(menuPresses);
        if (Raylib.IsKeyPressed(KeyboardKey.F10)) pressed.Add(InputNames.Cancel);
        var click = Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : Raylib.IsMouseButtonPressed(MouseButton.Right) ? -1 : 0;
        var delta = Raylib.GetMouseDelta();
        var moved = delta.X != 0f || delta.Y != 0f;
        var row = click != 0 || moved ? LayoutNow(screen, Accessibility.TextScale(current)).RowAt(Raylib.GetMousePosition()) : null;
        Handle(current, pressed, row, click);
    }

    /// <summary>
    /// The layout as shown now: the lines scroll only as far as it takes to show the focused one, so a pointer that
    /// brings the focus to a line it is over keeps that line under it.
    /// </summary>
    public ScreenLayout LayoutNow(ScreenSize screen, float textScale)
    {
        var l = Layout(screen, SettingsMenu.Rows.Count, textScale, selected, first);
        first = l.First;
        return l;
    }

    /// <summary>
    /// One frame's presses of the screens' named buttons, and the line under a mouse that moved or clicked (a click 1
    /// left or -1 right): up, down and Tab move the focus round the lines, the mouse brings it to its line, left and
    /// right change the focused line, Submit changes it or waits for a key, Cancel goes back.
    /// </summary>
    public void Handle(DesktopSettings current, IReadOnlySet<string> pressed, int? mouseRow = null, int click = 0)
    {
        var rows = SettingsMenu.Rows;
        var lines = rows.Count + 1;
        if (pressed.Contains(InputNames.Cancel)) { Close(); return; }
        if (pressed.Contains(InputNames.MenuDown) || pressed.Contains(InputNames.MenuNext)) selected = (selected + 1) % lines;
        if (pressed.Contains(InputNames.MenuUp)) selected = (selected + lines - 1) % lines;
        var step = pressed.Contains(InputNames.MenuRight) ? 1 : pressed.Contains(InputNames.MenuLeft) ? -1 : 0;
        var enter = pressed.Contains(InputNames.Submit);
        if (mouseRow is { } row)
        {
            selected = row;
            if (click > 0) enter = true;
            if (click != 0) step = click;
        }
        if (selected == rows.Count)
        {
            if (enter) Close();
            return;
        }
        var line = rows[selected];
        if (line.IsKey)
        {
            if (enter) capturing = line.KeyAction;
            return;
        }
        if (step == 0 && enter) step = 1;
        if (step != 0 && line.Step != null) Changed?.Invoke(line.Step(current, step));
    }

    public void Draw(DesktopSettings current, ScreenSize screen, Font font)
    {
        var rows = SettingsMenu.Rows;
        var l = LayoutNow(screen, Accessibility.TextScale(current));
        Hud.TextMeasure measure = (text, size, spacing) => Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, new Color(0, 0, 0, 170));
        Raylib.DrawRectangleRec(l.Panel, new Color(14, 18, 26, 240));
        Raylib.DrawRectangleLinesEx(l.Panel, MathF.Max(1f, l.Row * 0.05f), new Color(60, 200, 190, 180));
        var (titleAt, titleSize) = TitleLayout(l, measure);
        Raylib.DrawTextEx(font, Title, titleAt, titleSize, 2f, new Color(225, 232, 240, 255));
        for (var i = l.First; i < l.First + l.Visible; i++)
        {
            var rect = l.RowRect(i);
            if (i == selected)
            {
                Raylib.DrawRectangleRec(rect, new Color(255, 196, 64, 40));
                Rendering.FocusOutline.Frame(rect);
            }
            if (i == rows.Count)
            {
                var back = measure("BACK", l.Text, 1f);
                Raylib.DrawTextEx(font, "BACK", new Vector2(rect.X + (rect.Width - back.X) / 2f, rect.Y + (rect.Height - l.Text) / 2f), l.Text, 1f, Color.White);
                continue;
            }
            var row = rows[i];
            var value = capturing != null && capturing == row.KeyAction ? "press a key..." : row.Value(current);
            if (row.Note != null) value += $"  ({row.Note})";
            var (labelAt, valueAt, valueSize) = LineLayout(l, i, row.Label, value, measure);
            Raylib.DrawTextEx(font, row.Label, labelAt, l.Text, 1f, new Color(190, 200, 212, 255));
            Raylib.DrawTextEx(font, value, valueAt, valueSize, 1f, Color.White);
        }
        // Lines above or below the ones shown: a small arrow at that end of the list.
        var arrow = l.Row * 0.22f;
        var middle = l.Panel.X + l.Panel.Width - l.Row * 0.15f;
        var tint = new Color(60, 200, 190, 220);
        if (l.First > 0)
        {
            var top = l.RowRect(l.First).Y;
            Raylib.DrawTriangle(new Vector2(middle, top), new Vector2(middle - arrow, top + arrow * 1.4f), new Vector2(middle + arrow, top + arrow * 1.4f), tint);
        }
        if (l.First + l.Visible < rows.Count + 1)
        {
            var last = l.RowRect(l.First + l.Visible - 1);
            var bottom = last.Y + last.Height;
            Raylib.DrawTriangle(new Vector2(middle, bottom), new Vector2(middle + arrow, bottom - arrow * 1.4f), new Vector2(middle - arrow, bottom - arrow * 1.4f), tint);
        }
        var (footer, footerSize) = FooterLayout(l, measure);
        foreach (var (line, at) in footer) Raylib.DrawTextEx(font, line, at, footerSize, 1f, new Color(150, 160, 172, 255));
    }

    /// <summary>
    /// The screen's panel and lines, sized by the window's height like the HUD. <see cref="First"/> and
    /// <see cref="Visible"/> are the lines shown: all of them unless large text leaves no room, and then a run of
    /// lines round the focused one, which scrolls with the focus.
    /// </summary>
    public readonly record struct ScreenLayout(Rectangle Panel, float Row, float Text, float FirstRowY, int Count, int First, int Visible)
    {
        public Rectangle RowRect(int i) => new(Panel.X + Row * 0.3f, FirstRowY + (i - First) * Row, Panel.Width - Row * 0.6f, Row * 0.92f);

        public bool Shows(int i) => i >= First && i < First + Visible;

        public int? RowAt(Vector2 point)
        {
            for (var i = First; i < First + Visible; i++)
                if (Raylib.CheckCollisionPointRec(point, RowRect(i))) return i;
            return null;
        }

        /// <summary>Where the footer's lines go: the bottom of the panel, under the last line shown.</summary>
        public float FooterTop => FirstRowY + Visible * Row + Row * 0.15f;
    }

    /// <summary>
    /// The layout of <paramref name="rows"/> setting lines and BACK, with texts <paramref name="textScale"/> times their
    /// size. Lines that do not fit scroll: round the focused one, or from <paramref name="shownFirst"/> (the first line
    /// shown so far) only as far as it takes to show it.
    /// </summary>
    public static ScreenLayout Layout(ScreenSize screen, int rows, float textScale = 1f, int selected = 0, int? shownFirst = null)
    {
        // Rows shrink a little once there are more than the screen holds at their full height.
        var fitted = screen.Height * MathF.Min(0.042f, 0.97f / (rows + 4.9f));
        var text = MathF.Max(Hud.HudLayout.SmallestText, fitted * 0.55f) * textScale;
        // A larger text keeps room round it: the lines grow, and those that no longer fit scroll.
        var row = MathF.Max(fitted, text * 1.3f);
        var lines = rows + 1;
        // Title, gaps and the footer's two lines, in lines.
        const float frame = 3.9f;
        var visible = Math.Clamp((int)MathF.Floor(screen.Height * 0.97f / row - frame), 1, lines);
        var first = visible >= lines ? 0
            : shownFirst is { } kept ? Math.Clamp(Math.Clamp(kept, selected - visible + 1, selected), 0, lines - visible)
            : Math.Clamp(selected - visible / 2, 0, lines - visible);
        var height = row * visible + row * frame;
        var width = MathF.Min(screen.Width * 0.92f, MathF.Max(screen.Height * 0.95f, text * 30f));
        var panel = new Rectangle((screen.Width - width) / 2f, (screen.Height - height) / 2f, width, height);
        return new ScreenLayout(panel, row, text, panel.Y + row * 2.1f, rows, first, visible);
    }

    /// <summary>A line's label and value as drawn: the value right-aligned, made smaller when the two would meet.</summary>
    public static (Vector2 LabelAt, Vector2 ValueAt, float ValueSize) LineLayout(ScreenLayout l, int i, string label, string value, Hud.TextMeasure measure)
    {
        var rect = l.RowRect(i);
        var pad = l.Row * 0.4f;
        var labelWide = measure(label, l.Text, 1f).X;
        var size = Hud.TextFit.Size(measure, value, l.Text, rect.Width - labelWide - 3f * pad);
        var measured = measure(value, size, 1f);
        return (new Vector2(rect.X + pad, rect.Y + (rect.Height - l.Text) / 2f),
            new Vector2(rect.X + rect.Width - measured.X - pad, rect.Y + (rect.Height - size) / 2f), size);
    }

    /// <summary>The title's size and top left, centred at the top of the panel.</summary>
    public static (Vector2 At, float Size) TitleLayout(ScreenLayout l, Hud.TextMeasure measure)
    {
        var size = Hud.TextFit.Size(measure, Title, l.Text * 1.6f, l.Panel.Width - l.Row, 2f);
        var measured = measure(Title, size, 2f);
        return (new Vector2(l.Panel.X + (l.Panel.Width - measured.X) / 2f, l.Panel.Y + l.Row * 0.35f), size);
    }

    /// <summary>The footer's lines, wrapped to the panel, with their top lefts.</summary>
    public static (List<(string Text, Vector2 At)> Lines, float Size) FooterLayout(ScreenLayout l, Hud.TextMeasure measure)
    {
        var size = l.Text * 0.75f;
        var width = l.Panel.Width - l.Row;
        var wrapped = Hud.TextFit.Wrap(measure, Footer, size, width, separator: Gap);
        // The footer has the room under the lines: it wraps into that, and shrinks only if it still does not fit.
        var room = l.Panel.Y + l.Panel.Height - l.FooterTop - l.Row * 0.1f;
        while (wrapped.Count > 1 && wrapped.Count * size * 1.15f > room)
        {
            size *= 0.92f;
            wrapped = Hud.TextFit.Wrap(measure, Footer, size, width, separator: Gap);
        }
        foreach (var line in wrapped) size = MathF.Min(size, Hud.TextFit.Size(measure, line, size, width));
        var lines = new List<(string, Vector2)>();
        var y = l.FooterTop + MathF.Max(0f, (room - wrapped.Count * size * 1.15f) / 2f);
        foreach (var line in wrapped)
        {
            lines.Add((line, new Vector2(l.Panel.X + (l.Panel.Width - measure(line, size, 1f).X) / 2f, y)));
            y += size * 1.15f;
        }
        return (lines, size);
    }
}
