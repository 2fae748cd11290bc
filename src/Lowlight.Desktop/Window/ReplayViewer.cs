using System.Numerics;
using Lowlight.Desktop.Replays;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Replays;
using Raylib_cs;

namespace Lowlight.Desktop.Window;

/// <summary>
/// A replay played in the window: a game of its own, stepped by the recorded frame lengths at the pace the attempt
/// was played (or 2 or 4 times as fast), with its controls along the top of the view: Space pauses and plays on,
/// 1, 2, 4 or Tab set the speed, R starts it again, Esc leaves; the mouse works the same buttons, and the pad's A,
/// right shoulder, Y and B. The player's keys do nothing to the game shown.
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>At most this many recorded frames are played per drawn frame and speed, so a slow window falls behind instead of stalling.</summary>
    const int MaxFramesPerDraw = 8;

    readonly RunOptions options;
    readonly ILog log;
    readonly bool sameContent;
    double owed;

    ReplayViewer(Replay replay, RunOptions options, ILog log, ReplayPlayback playback, bool sameContent)
    {
        this.sameContent = sameContent;
        Replay = replay;
        this.options = options;
        this.log = log;
        Playback = playback;
    }

    /// <summary>A viewer on <paramref name="replay"/>; null with the reason on <paramref name="errors"/> when it cannot be played.</summary>
    /// <param name="sameContent">Recorded in this run, with the content it still has (see <see cref="ReplayHost.TryStart"/>).</param>
    public static ReplayViewer? Open(Replay replay, RunOptions options, ILog log, TextWriter errors, ScreenSize screen, bool sameContent = false)
    {
        if (!ReplayHost.TryStart(replay, options, log, errors, out var playback, sameContent)) return null;
        Label(playback, options);
        return new ReplayViewer(replay, options, log, playback, sameContent) { Screen = screen };
    }

    // The texts that name keys ("E to use") name the keys bound now, as in the game.
    static void Label(ReplayPlayback playback, RunOptions options)
    {
        foreach (var (name, label) in Input.KeyNames.Labels(options.Settings.Apply(new Settings.DesktopSettings()).Keys)) playback.Host.Input.SetLabel(name, label);
    }

    public Replay Replay { get; }
    public ReplayPlayback Playback { get; private set; }
    public GameHost Host => Playback.Host;
    public bool Paused { get; set; }
    public int Speed { get; set; } = 1;
    /// <summary>The text size the player chose (1 is 100 %): the controls' bar grows with it.</summary>
    public float TextScale { get; set; } = 1f;
    /// <summary>Esc, B or LEAVE was pressed: the window goes back to what it showed before.</summary>
    public bool Left { get; private set; }
    ScreenSize Screen { get; set; }

    /// <summary>Plays on by <paramref name="realSeconds"/> of the window's time, at the speed chosen.</summary>
    public void Advance(double realSeconds)
    {
        if (Paused || Playback.Finished) return;
        owed = Math.Min(owed + realSeconds * Speed, 1.0);
        for (var n = 0; n < MaxFramesPerDraw * Speed && !Playback.Finished && owed >= Playback.NextFrameSeconds; n++)
        {
            owed -= Playback.NextFrameSeconds;
            Playback.Step();
        }
    }

    public void Restart()
    {
        var again = ReplayHost.TryStart(Replay, options, log, TextWriter.Null, out var playback, sameContent);
        if (!again) return;
        Playback.Host.Preferences.Dispose();
        Playback = playback!;
        Label(Playback, options);
        owed = 0;
        Paused = false;
    }

    public void CycleSpeed() => Speed = Speed == 4 ? 1 : Speed * 2;

    /// <summary>The keys, the pad and clicks on the controls; call once per drawn frame.</summary>
    public void HandleInput(ScreenSize screen)
    {
        Screen = screen;
        // The key queue, not the keys' state: a key pressed and let go between two slow frames counts too, and none
        // pressed while watching is left queued for the fail screen's "any key".
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Space: Paused = !Paused; break;
                case KeyboardKey.One or KeyboardKey.Kp1: Speed = 1; break;
                case KeyboardKey.Two or KeyboardKey.Kp2: Speed = 2; break;
                case KeyboardKey.Four or KeyboardKey.Kp4: Speed = 4; break;
                case KeyboardKey.Tab: CycleSpeed(); break;
                case KeyboardKey.R: Restart(); break;
                case KeyboardKey.Escape: Left = true; break;
            }
        }
        if (Pad(GamepadButton.RightFaceDown)) Paused = !Paused;
        if (Pad(GamepadButton.RightTrigger1)) CycleSpeed();
        if (Pad(GamepadButton.RightFaceUp)) Restart();
        if (Pad(GamepadButton.RightFaceRight)) Left = true;
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var at = Raylib.GetMousePosition();
        var buttons = ReplayControls.Buttons(screen, TextScale);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (!Raylib.CheckCollisionPointRec(at, buttons[i])) continue;
            switch (i)
            {
                case 0: Paused = !Paused; break;
                case 1: CycleSpeed(); break;
                case 2: Restart(); break;
                default: Left = true; break;
            }
        }
    }

    static bool Pad(GamepadButton button) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, button);

    public void Draw(Font font) => ReplayControls.Draw(this, Screen, font);
}
