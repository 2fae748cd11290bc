using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>The replay's bar along the top of the view (the HUD keeps the bottom corners): what is played, how far along, and its four buttons with their keys.</summary>
public static class ReplayControls
{
    static readonly string[] Keys = ["Space", "Tab", "R", "Esc"];

    /// <summary>The buttons' rectangles: pause/play, speed, restart, leave.</summary>
    public static IReadOnlyList<Rectangle> Buttons(ScreenSize screen)
    {
        var unit = Unit(screen);
        var width = 172f * unit;
        var height = 44f * unit;
        var gap = 12f * unit;
        var left = (screen.Width - (4 * width + 3 * gap)) / 2f;
        var top = 54f * unit;
        return Enumerable.Range(0, 4).Select(i => new Rectangle(left + i * (width + gap), top, width, height)).ToList();
    }

    static float Unit(ScreenSize screen) => Math.Clamp(Math.Min(screen.Width / 1280f, screen.Height / 720f), 0.6f, 2f);

    public static void Draw(ReplayViewer viewer, ScreenSize screen, Font font)
    {
        var unit = Unit(screen);
        var buttons = Buttons(screen);
        var barTop = buttons[0].Y - 46f * unit;
        Raylib.DrawRectangle(0, 0, screen.Width, (int)(buttons[0].Y + buttons[0].Height + 12f * unit), new Color(0, 0, 0, 170));

        var replay = viewer.Replay;
        var playback = viewer.Playback;
        var played = replay.FrameSeconds.Take(playback.Frame).Sum();
        var total = replay.FrameSeconds.Sum();
        var state = playback.Finished ? (replay.Outcome == ReplayOutcome.Completed ? "COMPLETED" : "FAILED") : viewer.Paused ? "PAUSED" : "PLAYING";
        var title = $"REPLAY  {replay.Describe()}   {Clock(played)} / {Clock(total)}   {state}";
        var size = 22f * unit;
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
            Text(font, label, new Vector2(b.X + (b.Width - measured.X) / 2f, b.Y + (b.Height - measured.Y) / 2f), labelSize, Color.White);
        }
    }

    static void Text(Font font, string text, Vector2 at, float size, Color color) => Raylib.DrawTextEx(font, text, at, size, 1f, color);

    static string Clock(double seconds) => $"{(int)(seconds / 60)}:{seconds % 60:00.0}";
}
