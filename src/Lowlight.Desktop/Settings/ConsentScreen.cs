/*
 * Runs a blocking loop that turns raylib input into calls on one ConsentPrompt, which holds the
 * focus and the answer, and paints that state. Each frame Ask maps keys and pad to one
 * ConsentAction, hands over the mouse, then calls Draw. Draw changes nothing in the prompt and
 * takes its geometry from ConsentPrompt.Layout. The window must be open and the font loaded before
 * Ask is called.
 */
using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Settings;

/// <summary>
/// The consent question in the window, before the game's first frame: reads the keyboard, the pad and the mouse into
/// a <see cref="ConsentPrompt"/> and draws it, until the player answers or closes the window.
/// </summary>
public static class ConsentScreen
{
    const int Pad = 0;

    /// <summary>The player's answer (true: advertising may be shown), or null when the window was closed first.</summary>
    public static bool? Ask(Font font, Func<bool> stop, float textScale = 1f)
    {
        var prompt = new ConsentPrompt();
        // When stop returns true the result is null, just as for a closed window, so the caller
        // cannot tell the two apart by it.
        while (prompt.Answer == null && !Raylib.WindowShouldClose() && !stop())
        {
            var screen = new ScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            prompt.Act(Action());
            prompt.Point(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left), screen, textScale);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(6, 8, 12, 255));
            Draw(prompt, screen, font, textScale);
            // EndDrawing also polls input, so the next pass sees fresh pressed states; without it
            // a press would be read again.
            Raylib.EndDrawing();
        }
        return prompt.Answer;
    }

    /// <summary>
    /// Gives at most one action a frame, the first match winning: Tab pressed together with Enter
    /// moves the focus and the Enter is dropped.
    /// </summary>
    static ConsentAction Action()
    {
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) return shift ? ConsentAction.Previous : ConsentAction.Next;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceRight) || PadPressed(GamepadButton.LeftFaceDown))
            return ConsentAction.Next;
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceLeft) || PadPressed(GamepadButton.LeftFaceUp))
            return ConsentAction.Previous;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space) || PadPressed(GamepadButton.RightFaceDown))
            return ConsentAction.Press;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || PadPressed(GamepadButton.RightFaceRight)) return ConsentAction.Back;
        return ConsentAction.None;
    }

    /// <summary>
    /// Availability is checked on each call, so a pad may be plugged in or out while the question
    /// is up.
    /// </summary>
    static bool PadPressed(GamepadButton button) => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, button);

    public static void Draw(ConsentPrompt prompt, ScreenSize screen, Font font, float textScale = 1f)
    {
        var l = ConsentPrompt.Layout(screen, textScale);
        var panel = Rect(l.Panel);
        var accent = new Color(60, 200, 190, 255);
        Raylib.DrawRectangleRec(panel, new Color(14, 18, 26, 245));
        Raylib.DrawRectangleLinesEx(panel, MathF.Max(1f, l.Row * 0.04f), accent with { A = 180 });
        for (var i = 0; i < ConsentPrompt.Choices.Count; i++)
        {
            var r = Rect(l.Choice(i));
            var focused = prompt.Focus == i;
            Raylib.DrawRectangleRounded(r, 0.3f, 8, focused ? accent with { A = 90 } : new Color(40, 46, 58, 255));
            // The focused outline scales with the row but stays at least 2 pixels: a Row of 50
            // gives 3, a Row of 20 gives 1.2, raised to 2.
            Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, focused ? MathF.Max(2f, l.Row * 0.06f) : 1f, focused ? accent : new Color(90, 100, 114, 255));
        }
        var texts = ConsentPrompt.Texts(l, (text, size, spacing) => Raylib.MeasureTextEx(font, text, size, spacing));
        // Paired with texts by index, so the order here must follow ConsentPrompt.Texts: one
        // entry, the Lines, one entry, the Choices, one last entry. Too few colours would throw in
        // the loop below.
        var colours = new List<Color> { new(225, 232, 240, 255) };
        colours.AddRange(ConsentPrompt.Lines.Select(_ => new Color(200, 208, 220, 255)));
        colours.Add(new Color(150, 160, 172, 255));
        colours.AddRange(ConsentPrompt.Choices.Select(_ => Color.White));
        colours.Add(new Color(130, 140, 152, 255));
        for (var i = 0; i < texts.Count; i++) Raylib.DrawTextEx(font, texts[i].Text, texts[i].At, texts[i].Size, 1f, colours[i]);
    }

    static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);
}
