using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Hud;

/// <summary>
/// Draws the HUD over a level: health bottom left, gun charges bottom right, the alarm banner at the top, a red
/// edge and "SPOTTED" when a guard first sees the player, a wedge at the screen's edge towards each watcher that
/// sees the player, the level's name as it starts, and the death message.
/// Drawn under the fader, so a fade to black takes the HUD with it.
/// </summary>
public sealed class HudRenderer
{
    public const string AlarmText = "ALARM  -  GUARDS ARE SEARCHING";
    public const string SpottedText = "SPOTTED";
    public const string DeathTitle = "MISSION FAILED";
    public const string RetryHint = "Press any key to try again";

    static readonly Color Ink = new(225, 232, 240, 255);
    static readonly Color Dim = new(150, 160, 172, 255);
    static readonly Color Alarm = new(230, 40, 30, 255);

    readonly HudTimeline timeline = new();

    public HudState? State { get; private set; }

    /// <summary>Reads and draws this frame's HUD; while <paramref name="paused"/> it keeps time but stays off the pause panel.</summary>
    /// <paramref name="seenFrom"/> holds the screen directions towards each watcher that sees the player now.
    public void Draw(Scene scene, PlayView view, IReadOnlyList<Vector2> seenFrom, ScreenSize screen, Font font, float realSeconds, bool assist, bool paused)
    {
        State = HudState.Read(view);
        timeline.Advance(scene, State, realSeconds);
        if (State is not { } state || paused) return;
        var layout = HudLayout.For(screen);
        if (timeline.SpottedAlpha > 0f) SpottedEdge(screen, layout, font, timeline.SpottedAlpha);
        if (!state.Dead) foreach (var side in seenFrom) SeenFromSide(screen, layout, side, timeline.LevelSeconds);
        if (state.AlarmOn && !state.Dead) AlarmBanner(screen, layout, font, timeline.LevelSeconds);
        Health(layout, font, state.Health);
        if (timeline.MostCharges > 0) Charges(layout, font, (int)MathF.Ceiling(MathF.Max(0f, state.Charges ?? 0f)), timeline.MostCharges);
        if (timeline.NameAlpha > 0f && !state.Dead && !state.AlarmOn) LevelName(screen, layout, font, state.LevelName, timeline.NameAlpha);
        if (state.Dead) Death(screen, layout, font, MathF.Min(1f, timeline.DeadSeconds / 0.6f), view);
        if (assist) Text(font, "ASSIST VIEW", new Vector2(layout.Margin, layout.Margin), layout.LabelSize * 0.8f, Dim with { A = 170 });
    }

    void Health(HudLayout l, Font font, float health)
    {
        var fraction = Math.Clamp(health / 100f, 0f, 1f);
        var corner = l.HealthCorner;
        Text(font, $"HEALTH  {MathF.Max(0f, MathF.Ceiling(health)):0}", corner - new Vector2(0f, l.LabelSize * 1.15f), l.LabelSize, Ink);
        var frame = new Rectangle(corner.X, corner.Y, l.HealthBar.X, l.HealthBar.Y);
        Raylib.DrawRectangleRec(frame, new Color(0, 0, 0, 150));
        var colour = fraction > 0.5f ? new Color(60, 200, 190, 235) : fraction > 0.25f ? new Color(235, 170, 40, 235) : new Color(230, 50, 40, 235);
        var inset = MathF.Max(1f, l.Unit * 0.3f);
        Raylib.DrawRectangleRec(new Rectangle(corner.X + inset, corner.Y + inset, (l.HealthBar.X - 2f * inset) * fraction, l.HealthBar.Y - 2f * inset), colour);
        Raylib.DrawRectangleLinesEx(frame, MathF.Max(1f, l.Unit * 0.2f), new Color(220, 230, 240, 120));
    }

    void Charges(HudLayout l, Font font, int left, int most)
    {
        var pip = l.PipSize;
        var gap = pip * 0.45f;
        var width = most * pip + (most - 1) * gap;
        var x = l.ChargesRight.X - width;
        var y = l.ChargesRight.Y - pip;
        const string label = "GUN CHARGES";
        var measured = Raylib.MeasureTextEx(font, label, l.LabelSize, 1f);
        Text(font, label, new Vector2(l.ChargesRight.X - measured.X, y - l.LabelSize * 1.15f), l.LabelSize, Ink);
        for (var i = 0; i < most; i++)
        {
            var rect = new Rectangle(x + i * (pip + gap), y, pip, pip);
            if (i < left) Raylib.DrawRectangleRec(rect, new Color(255, 120, 60, 235));
            else Raylib.DrawRectangleRec(rect, new Color(0, 0, 0, 130));
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, l.Unit * 0.2f), new Color(255, 170, 120, 200));
        }
    }

    /// <summary>A red wedge at the screen's edge, pointing out towards a watcher that sees the player.</summary>
    static void SeenFromSide(ScreenSize screen, HudLayout l, Vector2 side, float seconds)
    {
        var size = 4.2f * l.Unit;
        var at = EdgePoint(screen, l, side);
        var across = new Vector2(-side.Y, side.X);
        var pulse = 0.8f + 0.2f * MathF.Sin(seconds * MathF.PI * 4f);
        var tip = at + side * size;
        var left = at + across * size * 0.75f;
        var right = at - across * size * 0.75f;
        var fill = new Color((byte)240, (byte)45, (byte)30, (byte)(235 * pulse));
        var back = new Color(0, 0, 0, 150);
        // A dark rim first, so the wedge reads on a red alarm screen too; both windings, as raylib fills one.
        var grow = 1.25f;
        var c = (tip + left + right) / 3f;
        Raylib.DrawTriangle(c + (tip - c) * grow, c + (right - c) * grow, c + (left - c) * grow, back);
        Raylib.DrawTriangle(c + (tip - c) * grow, c + (left - c) * grow, c + (right - c) * grow, back);
        Raylib.DrawTriangle(tip, right, left, fill);
        Raylib.DrawTriangle(tip, left, right, fill);
        Raylib.DrawTriangleLines(tip, left, right, new Color(255, 225, 215, 240));
    }

    /// <summary>
    /// Where the seen-from wedge for <paramref name="side"/> (a unit screen direction, y down) stands: out from the
    /// screen's middle along it, to just inside the edge, leaving room for the wedge itself.
    /// </summary>
    public static Vector2 EdgePoint(ScreenSize screen, HudLayout l, Vector2 side)
    {
        var centre = new Vector2(screen.Width, screen.Height) / 2f;
        var inset = l.Margin + 4.2f * l.Unit * 1.6f;
        var room = new Vector2(MathF.Max(1f, centre.X - inset), MathF.Max(1f, centre.Y - inset));
        var reach = MathF.Min(MathF.Abs(side.X) > 1e-4f ? room.X / MathF.Abs(side.X) : float.MaxValue,
            MathF.Abs(side.Y) > 1e-4f ? room.Y / MathF.Abs(side.Y) : float.MaxValue);
        return centre + side * reach;
    }

    void AlarmBanner(ScreenSize screen, HudLayout l, Font font, float seconds)
    {
        var pulse = 0.75f + 0.25f * MathF.Sin(seconds * MathF.PI * 2f * 1.2f);
        var measured = Raylib.MeasureTextEx(font, AlarmText, l.BannerTextSize, 1f);
        var width = MathF.Min(screen.Width - 2f * l.Margin, measured.X + 6f * l.Unit);
        var rect = new Rectangle((screen.Width - width) / 2f, l.BannerTop, width, l.BannerHeight);
        Raylib.DrawRectangleRec(rect, new Color((byte)160, (byte)12, (byte)10, (byte)(200 * pulse)));
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, l.Unit * 0.25f), new Color(255, 90, 70, 230));
        Text(font, AlarmText, new Vector2(rect.X + (rect.Width - measured.X) / 2f, rect.Y + (rect.Height - measured.Y) / 2f), l.BannerTextSize, Color.White);
    }

    void SpottedEdge(ScreenSize screen, HudLayout l, Font font, float alpha)
    {
        var edge = (int)(8f * l.Unit);
        var strong = new Color(230, 30, 20, (int)(150 * alpha));
        var clear = new Color(230, 30, 20, 0);
        Raylib.DrawRectangleGradientV(0, 0, screen.Width, edge, strong, clear);
        Raylib.DrawRectangleGradientV(0, screen.Height - edge, screen.Width, edge, clear, strong);
        Raylib.DrawRectangleGradientH(0, 0, edge, screen.Height, strong, clear);
        Raylib.DrawRectangleGradientH(screen.Width - edge, 0, edge, screen.Height, clear, strong);
        var size = l.BannerTextSize * 1.3f;
        var measured = Raylib.MeasureTextEx(font, SpottedText, size, 2f);
        var at = new Vector2((screen.Width - measured.X) / 2f, l.BannerTop + l.BannerHeight + 1.5f * l.Unit);
        Text(font, SpottedText, at, size, Alarm with { A = (byte)(255 * alpha) }, spacing: 2f);
    }

    void LevelName(ScreenSize screen, HudLayout l, Font font, string name, float alpha)
    {
        var (text, at, underline) = NameLayout(name, screen, l, t => Raylib.MeasureTextEx(font, t, l.NameSize, 2f));
        Text(font, text, at, l.NameSize, Ink with { A = (byte)(255 * alpha) }, spacing: 2f);
        Raylib.DrawRectangleRec(underline, new Color(60, 200, 190, (int)(200 * alpha)));
    }

    /// <summary>The level's name as shown (capitals), where it starts, and its underline: as wide as the text shown, within the margins.</summary>
    public static (string Text, Vector2 At, Rectangle Underline) NameLayout(string name, ScreenSize screen, HudLayout l, Func<string, Vector2> measure)
    {
        var text = name.ToUpperInvariant();
        var measured = measure(text);
        var y = screen.Height * 0.22f;
        var line = MathF.Min(measured.X, screen.Width - 2f * l.Margin);
        return (text, new Vector2((screen.Width - measured.X) / 2f, y),
            new Rectangle((screen.Width - line) / 2f, y + measured.Y + l.Unit, line, MathF.Max(1f, l.Unit * 0.3f)));
    }

    /// <summary>The title, what happened, and once a press can restart the level, the line that says so.</summary>
    void Death(ScreenSize screen, HudLayout l, Font font, float alpha, PlayView view)
    {
        var band = l.DeathSize * 3.4f;
        var top = (screen.Height - band) / 2f;
        Raylib.DrawRectangleRec(new Rectangle(0, top, screen.Width, band), new Color(0, 0, 0, (int)(170 * alpha)));
        var title = Raylib.MeasureTextEx(font, DeathTitle, l.DeathSize, 3f);
        Text(font, DeathTitle, new Vector2((screen.Width - title.X) / 2f, top + band * 0.14f), l.DeathSize, Alarm with { A = (byte)(255 * alpha) }, spacing: 3f);
        var cause = view.DeathCause.Length > 0 ? view.DeathCause : "Shot by a guard";
        var causeSize = l.LabelSize * 1.3f;
        var sub = Raylib.MeasureTextEx(font, cause, causeSize, 1f);
        var causeY = top + band * 0.12f + title.Y + l.Unit;
        Text(font, cause, new Vector2((screen.Width - sub.X) / 2f, causeY), causeSize, Ink with { A = (byte)(235 * alpha) });
        if (!view.CanRetry) return;
        var hint = Raylib.MeasureTextEx(font, RetryHint, l.LabelSize, 1f);
        Text(font, RetryHint, new Vector2((screen.Width - hint.X) / 2f, causeY + sub.Y + l.Unit * 1.2f), l.LabelSize, Dim);
    }

    static void Text(Font font, string text, Vector2 at, float size, Color colour, float spacing = 1f)
    {
        var shadow = MathF.Max(1f, size / 14f);
        Raylib.DrawTextEx(font, text, at + new Vector2(shadow), size, spacing, new Color(0, 0, 0, (int)(colour.A * 0.7f)));
        Raylib.DrawTextEx(font, text, at, size, spacing, colour);
    }
}
