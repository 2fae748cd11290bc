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
    const string Footer = "Arrows, Tab or d-pad choose   Left/Right or click change   Enter, Space or A: set a key   Esc or B back";

    int selected;
    string? capturing;
    readonly HashSet<string> menuPresses = new(StringComparer.Ordinal);

    public bool IsOpen { get; private set; }

    /// <summary>Called with the new settings whenever a line changes them.</summary>
    public Action<DesktopSettings>? Changed { get; set; }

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
        var row = click != 0 || moved ? Layout(screen, SettingsMenu.Rows.Count).RowAt(Raylib.GetMousePosition()) : null;
        Handle(current, pressed, row, click);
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
        var l = Layout(screen, rows.Count);
        Raylib.DrawRectangle(0, 0, screen.Width, screen.Height, new Color(0, 0, 0, 170));
        Raylib.DrawRectangleRec(l.Panel, new Color(14, 18, 26, 240));
        Raylib.DrawRectangleLinesEx(l.Panel, MathF.Max(1f, l.Row * 0.05f), new Color(60, 200, 190, 180));
        var titleSize = l.Text * 1.6f;
        var title = Raylib.MeasureTextEx(font, Title, titleSize, 2f);
        Raylib.DrawTextEx(font, Title, new Vector2(l.Panel.X + (l.Panel.Width - title.X) / 2f, l.Panel.Y + l.Row * 0.35f), titleSize, 2f, new Color(225, 232, 240, 255));
        for (var i = 0; i <= rows.Count; i++)
        {
            var rect = l.RowRect(i);
            if (i == selected)
            {
                Raylib.DrawRectangleRec(rect, new Color(255, 196, 64, 40));
                Rendering.FocusOutline.Frame(rect);
            }
            var y = rect.Y + (rect.Height - l.Text) / 2f;
            if (i == rows.Count)
            {
                var back = Raylib.MeasureTextEx(font, "BACK", l.Text, 1f);
                Raylib.DrawTextEx(font, "BACK", new Vector2(rect.X + (rect.Width - back.X) / 2f, y), l.Text, 1f, Color.White);
                continue;
            }
            var row = rows[i];
            Raylib.DrawTextEx(font, row.Label, new Vector2(rect.X + l.Row * 0.4f, y), l.Text, 1f, new Color(190, 200, 212, 255));
            var value = capturing != null && capturing == row.KeyAction ? "press a key..." : row.Value(current);
            if (row.Note != null) value += $"  ({row.Note})";
            var measured = Raylib.MeasureTextEx(font, value, l.Text, 1f);
            Raylib.DrawTextEx(font, value, new Vector2(rect.X + rect.Width - measured.X - l.Row * 0.4f, y), l.Text, 1f, Color.White);
        }
        var footerSize = l.Text * 0.75f;
        var footer = Raylib.MeasureTextEx(font, Footer, footerSize, 1f);
        Raylib.DrawTextEx(font, Footer, new Vector2(l.Panel.X + (l.Panel.Width - footer.X) / 2f, l.Panel.Y + l.Panel.Height - l.Row * 0.85f), footerSize, 1f, new Color(150, 160, 172, 255));
    }

    /// <summary>The screen's panel and lines, sized by the window's height like the HUD.</summary>
    public readonly record struct ScreenLayout(Rectangle Panel, float Row, float Text, float FirstRowY, int Count)
    {
        public Rectangle RowRect(int i) => new(Panel.X + Row * 0.3f, FirstRowY + i * Row, Panel.Width - Row * 0.6f, Row * 0.92f);

        public int? RowAt(Vector2 point)
        {
            for (var i = 0; i <= Count; i++)
                if (Raylib.CheckCollisionPointRec(point, RowRect(i))) return i;
            return null;
        }
    }

    public static ScreenLayout Layout(ScreenSize screen, int rows)
    {
        // Rows shrink a little once there are more than the screen holds at their full height.
        var row = screen.Height * MathF.Min(0.042f, 0.97f / (rows + 4.2f));
        var text = MathF.Max(Hud.HudLayout.SmallestText, row * 0.55f);
        var height = row * (rows + 1) + row * 3.2f;
        var width = MathF.Min(screen.Width * 0.92f, MathF.Max(screen.Height * 0.95f, text * 30f));
        var panel = new Rectangle((screen.Width - width) / 2f, (screen.Height - height) / 2f, width, height);
        return new ScreenLayout(panel, row, text, panel.Y + row * 2.1f, rows);
    }
}
