using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Desktop.Rendering;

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
    public const string RetryHint = "Press any key to try again, or the arrows to choose";

    static readonly Color Ink = new(225, 232, 240, 255);
    static readonly Color Dim = new(150, 160, 172, 255);
    static readonly Color Alarm = new(230, 40, 30, 255);

    readonly HudTimeline timeline = new();
    static readonly ViewAids NoAids = new();
    // The font the texts are measured with, and the measure made once for it (the HUD is drawn every frame).
    Font measuredFont;
    TextMeasure? fontMeasure;

    /// <summary>
    /// Refreshed at each Draw, paused or not; null when the scene has no player with health.
    /// </summary>
    public HudState? State { get; private set; }

    /// <summary>Reads and draws this frame's HUD; while <paramref name="paused"/> it keeps time but stays off the pause panel.</summary>
    /// <paramref name="seenFrom"/> holds the screen directions towards each watcher that sees the player now.
    public void Draw(Scene scene, PlayView view, IReadOnlyList<Vector2> seenFrom, ScreenSize screen, Font font, float realSeconds, bool assist, bool paused, ViewAids? aids = null)
    {
        aids ??= NoAids;
        State = HudState.Read(view);
        timeline.Advance(scene, State, realSeconds);
        if (State is not { } state || paused) return;
        var layout = HudLayout.For(screen, aids.TextScale);
        if (fontMeasure == null || measuredFont.Texture.Id != font.Texture.Id)
        {
            measuredFont = font;
            fontMeasure = (text, size, spacing) => Raylib.MeasureTextEx(font, text, size, spacing);
        }
        var measure = fontMeasure;
        // With reduced motion nothing throbs: the pulses hold at their middle.
        var seconds = aids.ReducedMotion ? 0f : timeline.LevelSeconds;
        if (timeline.SpottedAlpha > 0f) SpottedEdge(screen, layout, font, measure, timeline.SpottedAlpha, aids.Palette.Seen);
        if (!state.Dead) foreach (var side in seenFrom) SeenFromSide(screen, layout, side, seconds, aids.Palette.Seen);
        if (state.AlarmOn && !state.Dead) AlarmBanner(screen, layout, font, measure, seconds);
        Health(screen, layout, font, measure, state.Health);
        if (timeline.MostCharges > 0) Charges(screen, layout, font, measure, (int)MathF.Ceiling(MathF.Max(0f, state.Charges ?? 0f)), timeline.MostCharges);
        if (aids.ShowSneaking && view.Sneaking && !state.Dead) Draw(font, HudTexts.Sneaking(screen, layout, measure), new Color(150, 220, 255, 235));
        if (timeline.NameAlpha > 0f && !state.Dead && !state.AlarmOn) LevelName(screen, layout, font, measure, state.LevelName, timeline.NameAlpha);
        // Dead, the fail screen takes the middle of the screen and says what happened.
        if (aids.Captions is { } captions && !state.Dead) Captions(screen, layout, font, measure, captions.Shown);
        if (state.Dead) Death(screen, layout, font, measure, MathF.Min(1f, timeline.DeadSeconds / 0.6f), view);
        if (assist) Text(font, "ASSIST VIEW", new Vector2(layout.Margin, layout.Margin), layout.LabelSize * 0.8f, Dim with { A = 170 });
    }

    void Health(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, float health)
    {
        var fraction = Math.Clamp(health / 100f, 0f, 1f);
        var corner = l.HealthCorner;
        Draw(font, HudTexts.HealthLabel(screen, l, measure, $"HEALTH  {MathF.Max(0f, MathF.Ceiling(health)):0}"), Ink);
        var frame = new Rectangle(corner.X, corner.Y, l.HealthBar.X, l.HealthBar.Y);
        Raylib.DrawRectangleRec(frame, new Color(0, 0, 0, 150));
        var colour = fraction > 0.5f ? new Color(60, 200, 190, 235) : fraction > 0.25f ? new Color(235, 170, 40, 235) : new Color(230, 50, 40, 235);
        var inset = MathF.Max(1f, l.Unit * 0.3f);
        Raylib.DrawRectangleRec(new Rectangle(corner.X + inset, corner.Y + inset, (l.HealthBar.X - 2f * inset) * fraction, l.HealthBar.Y - 2f * inset), colour);
        Raylib.DrawRectangleLinesEx(frame, MathF.Max(1f, l.Unit * 0.2f), new Color(220, 230, 240, 120));
    }

    void Charges(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, int left, int most)
    {
        var pip = l.PipSize;
        var gap = pip * 0.45f;
        var width = most * pip + (most - 1) * gap;
        var x = l.ChargesRight.X - width;
        var y = l.ChargesRight.Y - pip;
        Draw(font, HudTexts.ChargesLabel(screen, l, measure, "GUN CHARGES", y), Ink);
        for (var i = 0; i < most; i++)
        {
            var rect = new Rectangle(x + i * (pip + gap), y, pip, pip);
            if (i < left) Raylib.DrawRectangleRec(rect, new Color(255, 120, 60, 235));
            else Raylib.DrawRectangleRec(rect, new Color(0, 0, 0, 130));
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, l.Unit * 0.2f), new Color(255, 170, 120, 200));
        }
    }

    /// <summary>Each caption on a dark backing, fading as its sound is left behind.</summary>
    static void Captions(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, IReadOnlyList<Caption> shown)
    {
        if (shown.Count == 0) return;
        var lines = new string[shown.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = shown[i].Line;
        var placed = HudTexts.Captions(screen, l, measure, lines);
        var skipped = shown.Count - placed.Count;
        for (var i = 0; i < placed.Count; i++)
        {
            var alpha = shown[i + skipped].Alpha;
            var (back, text) = placed[i];
            Raylib.DrawRectangleRec(back, new Color(0, 0, 0, (int)(175 * alpha)));
            Draw(font, text, Color.White with { A = (byte)(255 * alpha) });
        }
    }

    /// <summary>A red wedge at the screen's edge, pointing out towards a watcher that sees the player.</summary>
    static void SeenFromSide(ScreenSize screen, HudLayout l, Vector2 side, float seconds, Color seen)
    {
        var size = 4.2f * l.Unit;
        var at = EdgePoint(screen, l, side);
        var across = new Vector2(-side.Y, side.X);
        var pulse = 0.8f + 0.2f * MathF.Sin(seconds * MathF.PI * 4f);
        var tip = at + side * size;
        var left = at + across * size * 0.75f;
        var right = at - across * size * 0.75f;
        var fill = seen with { A = (byte)(235 * pulse) };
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
    /// screen's middle along it, to just inside the edge, leaving room for the wedge itself; at the top, below the
    /// alarm banner, which is up whenever a watcher has seen the player, and the "SPOTTED" line under it.
    /// </summary>
    public static Vector2 EdgePoint(ScreenSize screen, HudLayout l, Vector2 side)
    {
        var centre = new Vector2(screen.Width, screen.Height) / 2f;
        var size = 4.2f * l.Unit;
        var inset = l.Margin + size * 1.6f;
        // Under the banner and the "SPOTTED" line below it, which flashes as the watcher first sees the player.
        var spottedBottom = l.BannerTop + l.BannerHeight + 1.5f * l.Unit + l.BannerTextSize * 1.3f * SpottedLineHeight;
        var top = MathF.Max(inset, spottedBottom + WedgeReach * size + l.Unit);
        var room = new Vector2(MathF.Max(1f, centre.X - inset), MathF.Max(1f, (side.Y < 0f ? centre.Y - top : centre.Y - inset)));
        var reach = MathF.Min(MathF.Abs(side.X) > 1e-4f ? room.X / MathF.Abs(side.X) : float.MaxValue,
            MathF.Abs(side.Y) > 1e-4f ? room.Y / MathF.Abs(side.Y) : float.MaxValue);
        return centre + side * reach;
    }

    /// <summary>How far the wedge with its dark rim reaches from where it stands, in wedge sizes.</summary>
    public const float WedgeReach = 1.2f;

    /// <summary>The height of a line of text in the game's font, in text sizes.</summary>
    const float SpottedLineHeight = 1.2f;

    void AlarmBanner(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, float seconds)
    {
        var pulse = 0.75f + 0.25f * MathF.Sin(seconds * MathF.PI * 2f * 1.2f);
        var (rect, text) = HudTexts.Banner(screen, l, measure, AlarmText);
        Raylib.DrawRectangleRec(rect, new Color((byte)160, (byte)12, (byte)10, (byte)(200 * pulse)));
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, l.Unit * 0.25f), new Color(255, 90, 70, 230));
        Draw(font, text, Color.White);
    }

    void SpottedEdge(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, float alpha, Color seen)
    {
        var edge = (int)(8f * l.Unit);
        var strong = seen with { A = (byte)(150 * alpha) };
        var clear = seen with { A = 0 };
        Raylib.DrawRectangleGradientV(0, 0, screen.Width, edge, strong, clear);
        Raylib.DrawRectangleGradientV(0, screen.Height - edge, screen.Width, edge, clear, strong);
        Raylib.DrawRectangleGradientH(0, 0, edge, screen.Height, strong, clear);
        Raylib.DrawRectangleGradientH(screen.Width - edge, 0, edge, screen.Height, clear, strong);
        Draw(font, HudTexts.Spotted(screen, l, measure, SpottedText), seen with { A = (byte)(255 * alpha) });
    }

    void LevelName(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, string name, float alpha)
    {
        var (text, underline) = HudTexts.Name(name, screen, l, measure);
        Draw(font, text, Ink with { A = (byte)(255 * alpha) });
        Raylib.DrawRectangleRec(underline, new Color(60, 200, 190, (int)(200 * alpha)));
    }

    /// <summary>The level's name as shown (capitals), where it starts, and its underline: as wide as the text shown, within the margins.</summary>
    public static (string Text, Vector2 At, Rectangle Underline) NameLayout(string name, ScreenSize screen, HudLayout l, Func<string, Vector2> measure)
    {
        var (text, underline) = HudTexts.Name(name, screen, l, (t, _, _) => measure(t));
        return (text.Text, text.At, underline);
    }

    /// <summary>The title, what happened, and once a press can restart the level, the line that says so.</summary>
    void Death(ScreenSize screen, HudLayout l, Font font, TextMeasure measure, float alpha, PlayView view)
    {
        var cause = view.DeathCause.Length > 0 ? view.DeathCause : "Shot by a guard";
        var (band, texts) = HudTexts.Death(screen, l, measure, DeathTitle, cause, view.CanRetry ? RetryHint : null);
        Raylib.DrawRectangleRec(band, new Color(0, 0, 0, (int)(170 * alpha)));
        Draw(font, texts[0], Alarm with { A = (byte)(255 * alpha) });
        var last = view.CanRetry ? texts.Count - 1 : texts.Count;
        for (var i = 1; i < last; i++) Draw(font, texts[i], Ink with { A = (byte)(235 * alpha) });
        if (view.CanRetry) Draw(font, texts[^1], Dim);
    }

    static void Draw(Font font, PlacedText t, Color colour) => Text(font, t.Text, t.At, t.Size, colour, t.Spacing);

    static void Text(Font font, string text, Vector2 at, float size, Color colour, float spacing = 1f)
    {
        // The shadow grows with the text, 2 pixels at size 28, and is never under one pixel.
        var shadow = MathF.Max(1f, size / 14f);
        // Taking the shadow's alpha from the text's makes both fade together.
        Raylib.DrawTextEx(font, text, at + new Vector2(shadow), size, spacing, new Color(0, 0, 0, (int)(colour.A * 0.7f)));
        Raylib.DrawTextEx(font, text, at, size, spacing, colour);
    }
}
