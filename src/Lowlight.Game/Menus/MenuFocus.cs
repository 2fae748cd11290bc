using System.Numerics;
using Lowlight.Engine.Ads;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>
/// The keyboard and pad focus of a screen: every button of the screen that the main camera sees (an active object
/// with a solid collider and something that answers a press) can hold it. MenuUp, MenuDown, MenuLeft and MenuRight
/// move it to the nearest button that way, MenuNext in reading order, and a mouse moved onto a button brings it there;
/// Submit presses the focused button and Cancel the screen's way back. Of several screens with buttons in view, the one that came up last takes the keys; a
/// screen takes them from the frame after it came up, so the press that opened it does not also work it. While an
/// advertisement covers the view, Submit and Cancel close it once it may be closed (over play too), and the screens
/// below wait.
/// </summary>
public sealed class MenuFocus : Component
{
    const int Remembered = 8;

    /// <summary>Every button in view belongs to this screen, not only the object's own descendants (the main menu).</summary>
    public bool wholeView;
    /// <summary>Names of the buttons Cancel presses: the first of them on screen.</summary>
    public List<string> back = new();
    /// <summary>Names of the buttons that take the focus when the screen comes up, before any the player last chose.</summary>
    public List<string> first = new();

    readonly List<SceneObject> buttons = new();
    readonly List<Vector2> points = new();
    readonly List<SceneObject> chosen = new();
    readonly List<Collider> colliders = new();
    readonly List<MenuFocus> screens = new();
    readonly List<AdCard> cards = new();
    int liveSince = -1;

    /// <summary>The button holding the focus, or null while the screen has no button in view.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether this screen takes the keys now: it has buttons in view and no later screen covers it.</summary>
    public bool HasKeys
    {
        get
        {
            Refresh();
            return buttons.Count > 0 && !IsCovered();
        }
    }

    /// <summary>The frame a Submit or Cancel last worked this screen in (-1 before that).</summary>
    public int PressedFrame { get; private set; } = -1;

    /// <summary>
    /// Whether this frame's Submit or Cancel goes to a screen: one took it already, or one has the keys now. A key that
    /// is also one of the player's (Space is Shout too) then does not also act in the level, whichever runs first.
    /// </summary>
    public static bool TakesPressThisFrame(Scene scene)
    {
        var input = scene.Host.Input;
        var pressed = input.GetButtonDown(InputNames.Submit) || input.GetButtonDown(InputNames.Cancel);
        if (!pressed) return false;
        var screens = new List<MenuFocus>();
        scene.FindComponents(screens);
        return screens.Any(s => s.PressedFrame == scene.Host.Clock.FrameCount || s.HasKeys);
    }

    /// <summary>The buttons of the screen in view this frame.</summary>
    public IReadOnlyList<SceneObject> Buttons
    {
        get
        {
            Refresh();
            return buttons;
        }
    }

    protected override void OnCheckScene(SceneCheck check) =>
        check.Require(Camera.FindMain(check.Scene) != null, "needs a main camera (tagged \"MainCamera\") to see its buttons through");

    static readonly string[] FocusButtons =
        [InputNames.MenuUp, InputNames.MenuDown, InputNames.MenuLeft, InputNames.MenuRight, InputNames.MenuNext, InputNames.Submit, InputNames.Cancel];

    protected override void OnFrame()
    {
        cards.Clear();
        if (Input.PointerMovedTo is { } pointer) FollowPointer(pointer);
        // Most frames of play press none of the screens' buttons: nothing to look up then.
        if (!FocusButtons.Any(Input.GetButtonDown)) return;
        // Under an advertisement's card the screens wait; the card is closed after the frame (see OnAfterFrame).
        Scene.FindComponents(cards);
        if (cards.Count > 0) return;
        if (!HasKeys) return;
        if (liveSince == Time.FrameCount) return;
        if (Input.GetButtonDown(InputNames.MenuUp)) Move(Vector2.UnitY);
        if (Input.GetButtonDown(InputNames.MenuDown)) Move(-Vector2.UnitY);
        if (Input.GetButtonDown(InputNames.MenuLeft)) Move(-Vector2.UnitX);
        if (Input.GetButtonDown(InputNames.MenuRight)) Move(Vector2.UnitX);
        if (Input.GetButtonDown(InputNames.MenuNext)) Next();
        if (Input.GetButtonDown(InputNames.Cancel) && buttons.FirstOrDefault(b => back.Contains(b.Name)) is { } way)
            Press(way);
        else if (Input.GetButtonDown(InputNames.Submit) && Focused != null)
            Press(Focused);
    }

    /// <summary>A mouse moved onto one of the screen's buttons takes the focus there, so the frame is never beside the pointer.</summary>
    void FollowPointer(Vector2 pointer)
    {
        if (Camera.FindMain(Scene) is not { } camera || !HasKeys) return;
        var (origin, direction) = camera.ScreenPointToRay(pointer);
        if (Scene.Physics.Raycast(origin, direction, out var hit, camera.FarClip) && buttons.Contains(hit.SceneObject) && hit.SceneObject != Focused)
            Choose(hit.SceneObject);
    }

    void Press(SceneObject button)
    {
        PressedFrame = Time.FrameCount;
        Scene.SendPress(button);
    }

    protected override void OnAfterFrame()
    {
        CloseCard();
        // Once more after the frame's presses and moves, so that the focus drawn (and read) is on the screen now shown.
        Refresh();
        if (Focused is { } button && HasKeys)
        {
            var (centre, size) = BoxOf(button);
            Scene.Host.Focus.Publish(Time.FrameCount, button, centre, size);
        }
    }

    /// <summary>
    /// Submit or Cancel closes a card that was up when the frame's calls began and may be closed now, after the
    /// frame as the card's own back key does, so that nothing under it saw the press. One screen of the scene
    /// answers for the cards, whether or not any has buttons in view (a card over play).
    /// </summary>
    void CloseCard()
    {
        if (cards.Count == 0 || !(Input.GetButtonDown(InputNames.Submit) || Input.GetButtonDown(InputNames.Cancel))) return;
        Scene.FindComponents(screens);
        if (screens[0] != this) return;
        foreach (var card in cards)
            if (!card.IsClosed && card.CanClose) { PressedFrame = Time.FrameCount; card.Close(); break; }
    }

    /// <summary>Another screen with buttons in view came up later than this one (or in the same frame, after it in the scene).</summary>
    bool IsCovered()
    {
        Scene.FindComponents(screens);
        var after = false;
        foreach (var screen in screens)
        {
            if (screen == this) { after = true; continue; }
            if (screen.Buttons.Count == 0) continue;
            if (screen.liveSince > liveSince || (after && screen.liveSince == liveSince)) return true;
        }
        return false;
    }

    void Move(Vector2 direction)
    {
        var at = buttons.IndexOf(Focused!);
        Choose(buttons[FocusMoves.Step(points, at, direction)]);
    }

    void Next()
    {
        var order = FocusMoves.ReadingOrder(points);
        var at = Array.IndexOf(order, buttons.IndexOf(Focused!));
        Choose(buttons[order[(at + 1) % order.Length]]);
    }

    void Choose(SceneObject button)
    {
        Focused = button;
        chosen.Remove(button);
        chosen.Add(button);
        if (chosen.Count > Remembered) chosen.RemoveAt(0);
    }

    /// <summary>Finds the buttons in view now and keeps the focus on one of them.</summary>
    void Refresh()
    {
        var wasLive = buttons.Count > 0;
        FindButtons();
        if (buttons.Count == 0)
        {
            Focused = null;
            liveSince = -1;
            return;
        }
        if (!wasLive) liveSince = Time.FrameCount;
        if (Focused == null || !buttons.Contains(Focused)) Focused = FirstFocus();
    }

    SceneObject FirstFocus()
    {
        foreach (var name in first)
            if (buttons.FirstOrDefault(b => b.Name == name) is { } named) return named;
        for (var i = chosen.Count - 1; i >= 0; i--)
            if (buttons.Contains(chosen[i])) return chosen[i];
        return buttons[FocusMoves.ReadingOrder(points)[0]];
    }

    void FindButtons()
    {
        buttons.Clear();
        points.Clear();
        if (Camera.FindMain(Scene) is not { } camera) return;
        if (wholeView) Scene.FindComponents(colliders);
        else
        {
            colliders.Clear();
            CollectColliders(Transform);
        }
        var screen = Scene.Host.ScreenSize;
        foreach (var collider in colliders)
        {
            var obj = collider.SceneObject;
            if (collider.IsTrigger || !obj.ActiveInHierarchy || buttons.Contains(obj) || !Scene.TakesPress(obj)) continue;
            var view = camera.WorldToViewportPoint(obj.Transform.Position);
            if (view.Z < camera.NearClip || view.X is < 0f or > 1f || view.Y is < 0f or > 1f) continue;
            buttons.Add(obj);
            points.Add(new Vector2(view.X * screen.Width, view.Y * screen.Height));
        }
    }

    void CollectColliders(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            if (child.SceneObject.GetComponent<Collider>() is { } collider) colliders.Add(collider);
            CollectColliders(child);
        }
    }

    /// <summary>The focused button's box collider in its own space (centre, size); a small box where it has none.</summary>
    static (Vector3 Centre, Vector3 Size) BoxOf(SceneObject button) =>
        button.GetComponent<BoxCollider>() is { } box ? (box.Center, box.Size) : (Vector3.Zero, new Vector3(0.2f));

    /// <summary>The focused button's face in the main camera's view (0..1, y up), or null while nothing holds the focus.</summary>
    public (Vector2 Min, Vector2 Max)? FocusedOutline() => Focused is { } button ? OutlineOf(button) : null;

    /// <summary>A button's face in the main camera's view (0..1, y up), as the focus frame goes round it.</summary>
    public (Vector2 Min, Vector2 Max)? OutlineOf(SceneObject button)
    {
        if (Camera.FindMain(Scene) is not { } camera) return null;
        Span<Vector3> face = stackalloc Vector3[4];
        var (centre, size) = BoxOf(button);
        FocusView.Face(button.Transform.Position, button.Transform.Rotation, button.Transform.LossyScale, centre, size, camera.Transform.Position, face);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in face)
        {
            var view = camera.WorldToViewportPoint(corner);
            min = Vector2.Min(min, new Vector2(view.X, view.Y));
            max = Vector2.Max(max, new Vector2(view.X, view.Y));
        }
        return (min, max);
    }
}
