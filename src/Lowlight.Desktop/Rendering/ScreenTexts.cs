using System.Numerics;
using Raylib_cs;
using Lowlight.Desktop.Hud;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Where the scene's texts go on the screen at the player's text size: the screen texts (<see cref="UiText"/>, the
/// panels' labels and titles) and the world texts (<see cref="WorldText"/>, the menu's boards and buttons). A text
/// that stands on a box (a button's face, a board) grows with the text size only as far as that box holds it, and
/// every text stays inside the window; so a larger text size never runs a label off its button.
/// </summary>
public sealed class ScreenTexts
{
    /// <summary>A text as drawn: its top left, its size in pixels and the box it stays inside.</summary>
    public readonly record struct Placed(string Text, Vector2 At, float Size, Vector4 Color, Rectangle Room, bool Advert, bool OnPanel, bool World);

    /// <summary>A text on a box leaves this share of the box's width (and height) free round it.</summary>
    const float Fill = 0.88f;
    /// <summary>A world text counts as standing on a box that lies at most this far behind it (metres along the view).</summary>
    const float BehindAtMost = 1.5f;

    readonly List<UiText> uiTexts = new();
    readonly List<WorldText> worldTexts = new();
    readonly List<MeshRenderer> boxes = new();
    readonly List<MeshRenderer> family = new();
    readonly Dictionary<Component, MeshRenderer?> backing = new();
    readonly List<Placed> placed = new();
    // For each placed text: the size it was written at and where it is anchored (a world text's middle, a screen text's place).
    readonly List<(float Written, Vector2 Anchor, Vector3 BoxSize)> anchors = new();
    readonly Dictionary<(bool World, int Written, Vector3 BoxSize), float> groupSizes = new();
    Scene? scene;
    bool boxesFound;

    public IReadOnlyList<Placed> Texts => placed;

    /// <summary>Places this frame's texts; <paramref name="isAdvert"/> says which belong to a full-screen advertisement.</summary>
    public IReadOnlyList<Placed> Place(Scene current, ScreenSize screen, float textScale, TextMeasure measure, Func<SceneObject, bool> isAdvert)
    {
        if (!ReferenceEquals(current, scene))
        {
            scene = current;
            backing.Clear();
        }
        placed.Clear();
        anchors.Clear();
        var window = new Rectangle(OverlayRenderer.EdgeMargin, OverlayRenderer.EdgeMargin,
            screen.Width - 2f * OverlayRenderer.EdgeMargin, screen.Height - 2f * OverlayRenderer.EdgeMargin);
        var camera = Camera.FindMain(current);
        boxesFound = false;
        if (camera != null) PlaceWorldTexts(current, camera, screen, textScale, measure, window);
        current.FindComponents(uiTexts);
        foreach (var text in uiTexts)
        {
            if (!text.IsActiveAndEnabled || text.Color.W <= 0f || text.Text.Length == 0) continue;
            var place = text.Transform.LocalPosition;
            var centre = new Vector2(screen.Width / 2f + place.X, screen.Height / 2f - place.Y);
            var box = camera == null ? null : BoxOfFamily(text, camera, screen, centre);
            var room = camera == null ? null : RoomOf(text, box, camera, screen);
            // A screen text off any box is pulled inside the window's edge where it is drawn, so only its width counts.
            var size = Fitted(measure, text.Text, MathF.Max(text.FontSize, 4f) * textScale, room is { } on ? Round(on, centre) : window, room != null);
            var measured = measure(text.Text, size, 1f);
            var at = OverlayRenderer.TextCorner(new Vector2(place.X, place.Y), measured, screen);
            placed.Add(new Placed(text.Text, at, size, text.Color, room ?? window, isAdvert(text.SceneObject), room != null, World: false));
            anchors.Add((text.FontSize, new Vector2(place.X, place.Y), SizeOf(box)));
        }
        MatchSizes(screen, measure);
        return placed;
    }

    /// <summary>
    /// Labels written at one size on boxes of one size (a menu's buttons, a board's lines) keep one size: the
    /// smallest any of them needed to fit, so one long label does not stand out smaller than the rest.
    /// </summary>
    void MatchSizes(ScreenSize screen, TextMeasure measure)
    {
        groupSizes.Clear();
        for (var i = 0; i < placed.Count; i++)
        {
            if (!placed[i].OnPanel) continue;
            var key = GroupOf(i);
            groupSizes[key] = groupSizes.TryGetValue(key, out var least) ? MathF.Min(least, placed[i].Size) : placed[i].Size;
        }
        for (var i = 0; i < placed.Count; i++)
        {
            var t = placed[i];
            if (!t.OnPanel || groupSizes[GroupOf(i)] is var size && size >= t.Size) continue;
            var measured = measure(t.Text, size, 1f);
            var at = t.World ? anchors[i].Anchor - measured / 2f : OverlayRenderer.TextCorner(anchors[i].Anchor, measured, screen);
            placed[i] = t with { At = at, Size = size };
        }
    }

    void PlaceWorldTexts(Scene current, Camera camera, ScreenSize screen, float textScale, TextMeasure measure, Rectangle window)
    {
        current.FindComponents(worldTexts);
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        foreach (var text in worldTexts)
        {
            if (!text.IsActiveAndEnabled || text.Color.W <= 0f || text.Text.Length == 0) continue;
            var viewport = camera.WorldToViewportPoint(text.Transform.Position);
            // Off the screen (the menu's other boards): nothing to draw.
            if (viewport.Z < camera.NearClip || viewport.X is < 0f or > 1f || viewport.Y is < 0f or > 1f) continue;
            var written = text.Height / (2f * viewport.Z * tanHalf) * screen.Height;
            if (written < 4f) continue;
            var centre = new Vector2(viewport.X * screen.Width, (1f - viewport.Y) * screen.Height);
            if (!backing.TryGetValue(text, out var box)) backing[text] = box = BoxBehind(text, viewport.Z, camera, screen, centre);
            var room = RoomOf(text, box, camera, screen);
            var size = Fitted(measure, text.Text, written * textScale, Round(room ?? window, centre), room != null);
            var measured = measure(text.Text, size, 1f);
            placed.Add(new Placed(text.Text, centre - measured / 2f, size, text.Color, room ?? window, false, room != null, World: true));
            anchors.Add((text.Height, centre, SizeOf(box)));
        }
    }

    (bool, int, Vector3) GroupOf(int i) => (placed[i].World, (int)MathF.Round(anchors[i].Written * 1000f), anchors[i].BoxSize);

    /// <summary>A box's size in the world, to the millimetre: boxes of one size hold labels of one size.</summary>
    static Vector3 SizeOf(MeshRenderer? box) => box == null ? Vector3.Zero : Vector3.Round(box.Transform.LossyScale * 1000f);

    /// <summary>The box a screen text stands on: the smallest face among its own object's family whose picture holds the text's middle.</summary>
    MeshRenderer? BoxOfFamily(UiText text, Camera camera, ScreenSize screen, Vector2 centre)
    {
        if (backing.TryGetValue(text, out var known)) return known;
        var root = text.SceneObject;
        while (root.Parent != null) root = root.Parent;
        family.Clear();
        Collect(root.Transform);
        MeshRenderer? best = null;
        var bestArea = float.MaxValue;
        foreach (var box in family)
        {
            if (box.Shape != PrimitiveShape.Cube || !box.IsActiveAndEnabled) continue;
            if (Picture(box, camera, screen) is not { } rect || !Contains(rect, centre)) continue;
            if (rect.Width * rect.Height < bestArea) (best, bestArea) = (box, rect.Width * rect.Height);
        }
        backing[text] = best;
        return best;
    }

    /// <summary>The box a world text stands on: the smallest whose picture holds the text's middle, just behind it.</summary>
    MeshRenderer? BoxBehind(WorldText text, float depth, Camera camera, ScreenSize screen, Vector2 centre)
    {
        // Looked for once a text, when it first shows: the scene's boxes are gathered only then.
        if (!boxesFound)
        {
            text.Scene.FindComponents(boxes);
            boxes.RemoveAll(b => b.Shape != PrimitiveShape.Cube);
            boxesFound = true;
        }
        MeshRenderer? best = null;
        var bestArea = float.MaxValue;
        foreach (var box in boxes)
        {
            if (!box.IsActiveAndEnabled) continue;
            var boxDepth = camera.WorldToViewportPoint(box.Transform.Position).Z;
            if (boxDepth < depth - 0.05f || boxDepth > depth + BehindAtMost) continue;
            if (Picture(box, camera, screen) is not { } rect || !Contains(rect, centre)) continue;
            if (rect.Width * rect.Height < bestArea) (best, bestArea) = (box, rect.Width * rect.Height);
        }
        return best;
    }

    void Collect(Engine.Scenes.Transform t)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { } box) family.Add(box);
        foreach (var child in t.Children) Collect(child);
    }

    static Rectangle? RoomOf(Component text, MeshRenderer? box, Camera camera, ScreenSize screen) =>
        box == null || box.SceneObject.IsDestroyed || !box.IsActiveAndEnabled ? null : Picture(box, camera, screen);

    /// <summary>The part of <paramref name="room"/> a text centred at <paramref name="centre"/> can take: as far each way as to the nearer edge.</summary>
    public static Rectangle Round(Rectangle room, Vector2 centre)
    {
        var halfWidth = MathF.Max(0f, MathF.Min(centre.X - room.X, room.X + room.Width - centre.X));
        var halfHeight = MathF.Max(0f, MathF.Min(centre.Y - room.Y, room.Y + room.Height - centre.Y));
        return new Rectangle(centre.X - halfWidth, centre.Y - halfHeight, 2f * halfWidth, 2f * halfHeight);
    }

    /// <summary>The text's size, made smaller if need be so it fits inside <paramref name="room"/> (on a box: leaving a margin).</summary>
    public static float Fitted(TextMeasure measure, string text, float size, Rectangle room, bool onBox)
    {
        var fill = onBox ? Fill : 1f;
        var measured = measure(text, size, 1f);
        var byWidth = measured.X > 0f ? size * room.Width * fill / measured.X : size;
        var byHeight = measured.Y > 0f ? size * room.Height * fill / measured.Y : size;
        var fitted = MathF.Min(size, MathF.Min(byWidth, byHeight));
        // Letter spacing does not shrink with the letters: one more step closes what is left.
        var again = measure(text, fitted, 1f).X;
        return again > room.Width * fill && again > 0f ? fitted * room.Width * fill / again : fitted;
    }

    /// <summary>Where a box is seen on the screen (pixels, y down); null when any of it is behind the camera.</summary>
    public static Rectangle? Picture(MeshRenderer box, Camera camera, ScreenSize screen)
    {
        var t = box.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var v = camera.WorldToViewportPoint(t.TransformPoint(corner));
            if (v.Z < camera.NearClip) return null;
            var p = new Vector2(v.X * screen.Width, (1f - v.Y) * screen.Height);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
