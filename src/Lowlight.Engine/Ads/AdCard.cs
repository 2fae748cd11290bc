using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Ads;

/// <summary>
/// A full-screen advertisement as a simulated network shows it: a card over the view with a countdown and, once the
/// countdown has run out (at once for a video that may be skipped), a close control. The platform's back button
/// (<see cref="BackButton"/>) works the close control too. Built from screen pictures and texts, so it is drawn like
/// any other; it survives scene loads as a platform overlay does.
/// </summary>
public sealed class AdCard : Component
{
    /// <summary>The named button of the platform's back key (Esc on the desktop), as a phone's back key closes an advertisement.</summary>
    public const string BackButton = "Pause";
    const string CloseTexture = "button_close";
    const string SkipTexture = "button_skip";

    Action<bool>? closed;
    double endsAtRealSeconds;
    bool skippable;
    bool done;
    int shownInFrame;
    int shownSeconds = -1;
    ScreenTexture panel = null!;
    ScreenPressTarget panelTarget = null!;
    UiText title = null!;
    UiText countdown = null!;
    SceneObject closeControl = null!;
    ScreenTexture closePicture = null!;
    ScreenPressTarget closeTarget = null!;

    /// <summary>True once the card has been closed (or taken away); it reports that once.</summary>
    public bool IsClosed => done;
    /// <summary>Whether the close control is there to press.</summary>
    public bool CanClose => closeControl.ActiveSelf;
    /// <summary>Where the close control is, in screen pixels: a press there closes the card.</summary>
    public PixelRect CloseRect => closeTarget.Rect;
    public string Title => title.Text;
    public string Countdown => countdown.Text;

    /// <summary>
    /// Puts a card over the view of <paramref name="scene"/>. <paramref name="closed"/> runs once when it closes,
    /// told whether the countdown had run out.
    /// </summary>
    public static AdCard Show(Scene scene, string heading, float seconds, bool skippable, Action<bool> closed)
    {
        scene.BeginBuild();
        AdCard card;
        try
        {
            var root = scene.CreateObject("#AdCard");
            var panel = root.AddComponent<ScreenTexture>();
            panel.Color = new Vector4(0.08f, 0.09f, 0.12f, 1f); // opaque: nothing of the game shows through
            var panelTarget = root.AddComponent<ScreenPressTarget>(); // the card takes every press over it
            var title = scene.CreateObject("title", root).AddComponent<UiText>();
            title.FontSize = 40f;
            var countdown = scene.CreateObject("countdown", root).AddComponent<UiText>();
            countdown.FontSize = 26f;
            countdown.Color = new Vector4(0.8f, 0.82f, 0.9f, 1f);
            var close = scene.CreateObject("close", root);
            var closePicture = close.AddComponent<ScreenTexture>();
            var closeTarget = close.AddComponent<ScreenPressTarget>();
            close.AddComponent<AdCardClose>();
            card = root.AddComponent<AdCard>();
            card.panel = panel;
            card.panelTarget = panelTarget;
            card.title = title;
            card.countdown = countdown;
            card.closeControl = close;
            card.closePicture = closePicture;
            card.closeTarget = closeTarget;
            card.closed = closed;
            card.skippable = skippable;
            card.endsAtRealSeconds = scene.Host.Clock.RealTimeSeconds + Math.Max(0f, seconds);
            card.shownInFrame = scene.Host.Clock.FrameCount;
            title.Text = heading;
            card.Refresh();
            scene.SurviveSceneLoads(root);
        }
        finally
        {
            scene.EndBuild();
        }
        return card;
    }

    protected internal override void OnFrame() => Refresh();

    /// <summary>
    /// After the frame's own handlers, so that the game, which ignores its pause key while a card is up, saw the card
    /// there; a press in the very frame the card came up belongs to what brought it up, not to the card.
    /// </summary>
    protected internal override void OnAfterFrame()
    {
        if (CanClose && Scene.Host.Clock.FrameCount > shownInFrame && Scene.Host.Input.GetButtonDown(BackButton)) Close();
    }

    /// <summary>Takes the card away and reports it closed; a second call does nothing.</summary>
    public void Close()
    {
        if (done) return;
        done = true;
        Scene.Destroy(SceneObject);
        closed?.Invoke(Scene.Host.Clock.RealTimeSeconds >= endsAtRealSeconds);
    }

    /// <summary>A card taken away by anything but its close control still reports once, as not watched through.</summary>
    protected internal override void OnDestroyed()
    {
        if (done) return;
        done = true;
        closed?.Invoke(false);
    }

    void Refresh()
    {
        var left = endsAtRealSeconds - Scene.Host.Clock.RealTimeSeconds;
        var over = left <= 0;
        // The text changes once a second, not every frame.
        var seconds = over ? 0 : (int)Math.Ceiling(left);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Text = over ? "" : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        closeControl.SetActive(over || skippable);
        closePicture.Texture = over ? CloseTexture : SkipTexture;
        Layout(Scene.Host.ScreenSize);
    }

    void Layout(ScreenSize screen)
    {
        // A margin keeps the card from counting as a full-screen picture, which the overlay draws above all texts.
        var margin = MathF.Max(8f, MathF.Min(screen.Width, screen.Height) * 0.04f);
        var rect = new PixelRect(margin, margin, screen.Width - 2f * margin, screen.Height - 2f * margin);
        panel.PixelInset = rect;
        panelTarget.Rect = rect;
        title.Transform.LocalPosition = new Vector3(0f, screen.Height * 0.12f, 0f);
        countdown.Transform.LocalPosition = new Vector3(0f, -screen.Height * 0.05f, 0f);
        var close = new PixelRect(rect.X + rect.Width - 156f, rect.Y + 16f, 140f, 56f);
        closePicture.PixelInset = close;
        closeTarget.Rect = close;
    }
}

/// <summary>The card's close control: a press on it closes the card.</summary>
public sealed class AdCardClose : Component
{
    protected internal override void OnPress() => SceneObject.Parent?.GetComponent<AdCard>()?.Close();
}
