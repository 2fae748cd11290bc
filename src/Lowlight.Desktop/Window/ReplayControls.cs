using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>The replay's bar along the top of the view (the HUD keeps the bottom corners): what is played, how far along, and its four buttons with their keys.</summary>
public static class ReplayControls
{
    static readonly string[] Keys = ["Space", "Tab", "R", "Esc"];

    const float ButtonWidth = 172f;
    const float Gap = 12f;

    /// <summary>The buttons' rectangles: pause/play, speed, restart, leave.</summary>
    public static IReadOnlyList<Rectangle> Buttons(ScreenSize screen, float textScale = 1f)
    {
        var unit = Unit(screen, textScale);
        var width = ButtonWidth * unit;
        var height = 44f * unit;
        var gap = Gap * unit;
        var left = (screen.Width - (4 * width + 3 * gap)) / 2f;
        var top = 54f * unit;
        return Enumerable.Range(0, 4).Select(i => new Rectangle(left + i * (width + gap), top, width, height)).ToList();
    }

    /// <summary>The bar's scale: the window's, grown with the text size as far as the four buttons still fit across it.</summary>
    static float Unit(ScreenSize screen, float textScale)
    {
        var unit = Math.Clamp(Math.Min(screen.Width / 1280f, screen.Height / 720f), 0.6f, 2f) * textScale;
        var widest = screen.Width * 0.96f / (4 * ButtonWidth + 3 * Gap);
        return Math.Max(0.1f, Math.Min(unit, Math.Max(widest, 0.6f)));
    }

    public static void Draw(ReplayViewer viewer, ScreenSize screen, Font font)
    {
        var unit = Unit(screen, viewer.TextScale);
        var buttons = Buttons(screen, viewer.TextScale);
        var barTop = buttons[0].Y - 46f * unit;
        Raylib.DrawRectangle(0, 0, screen.Width, (int)(buttons[0].Y + buttons[0].Height + 12f * unit), new Color(0, 0, 0, 170));

        var replay = viewer.Replay;
        var playback = viewer.Playback;
        var played = replay.FrameSeconds.Take(playback.Frame).Sum();
        var total = replay.FrameSeconds.Sum();
        var state = playback.Finished ? (replay.Outcome == ReplayOutcome.Completed ? "COMPLETED" : "FAILED") : viewer.Paused ? "PAUSED" : "PLAYING";
        var title = $"REPLAY  {replay.Describe()}   {Clock(played)} / {Clock(total)}   {state}";
        // A long level name shrinks the line rather than running past the buttons' width.
        var across = buttons[3].X + buttons[3].Width - buttons[0].X;
        var size = 22f * unit;
        var wide = Raylib.MeasureTextEx(font, title, size, 1f).X;
        if (wide > across) size *= across / wide;
        Text(font, title, new Vector2(buttons[0].X, barTop + 10f * unit), size, new Color(235, 235, 240, 255));

        // How far along: a thin line over the buttons.
        var line = new Rectangle(buttons[0].X, barTop + 38f * unit, buttons[3].X + buttons[3].Width - buttons[0].X, 3f * unit);
        Raylib.DrawRectangleRec(line, new Color(90, 90, 100, 255));
        Raylib.DrawRectangleRec(line with { Width = line.Width * (float)(total > 0 ? played / total : 0) }, new Color(120, 190, 255, 255));

        string[] labels = [viewer.Paused || playback.Finished ? "PLAY" : "PAUSE", $"SPEED {viewer.Speed}x", "RESTART", "LEAVE"];
        for (var i = 0; i < 4; i++)
        {
            var b = buttons[i];
            Raylib.DrawRectangleRec(b, new Color(40, 44, 56, 235));
            Raylib.DrawRectangleLinesEx(b, 2f * unit, new Color(120, 130, 150, 255));
            var label = $"[{Keys[i]}] {labels[i]}";
            var labelSize = 18f * unit;
            var measured = Raylib.MeasureTextEx(font, label, labelSize, 1f);
            if (measured.X > b.Width * 0.94f)
            {
                labelSize *= b.Width * 0.94f / measured.X;
                measured = Raylib.MeasureTextEx(font, label, labelSize, 1f);
            }
            Text(font, label, new Vector2(b.X + (b.Width - measured.X) / 2f, b.Y + (b.Height - measured.Y) / 2f), labelSize, Color.White);
        }
    }

    static void Text(Font font, string text, Vector2 at, float size, Color color) => Raylib.DrawTextEx(font, text, at, size, 1f, color);

    static string Clock(double seconds) => $"{(int)(seconds / 60)}:{seconds % 60:00.0}";
}
