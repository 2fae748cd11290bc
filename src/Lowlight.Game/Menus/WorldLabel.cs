using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// Keeps a screen text over its parent: after each frame its <see cref="UiText"/> is placed where the parent appears
/// in the main camera's view, and shown only while the parent is in view. A panel's labels so come up with the panel
/// and stay hidden while it is parked out of sight.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>Pixels added to the parent's place on screen, x right, y up.</summary>
    [Range(-10000f, 10000f)]
    public Vector2 pixelOffset;
    /// <summary>
    /// The window height the text's size and offset are written for; at any other height both grow or shrink with
    /// it, as the panel under them does. 0 keeps them in fixed pixels.
    /// </summary>
    [Range(0f, 100000f)]
    public float referenceHeight;

    float writtenSize;

    UiText text = null!;
    Transform anchor = null!;
    Camera camera = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        text = check.Own<UiText>();
        anchor = check.Found(Transform.Parent, "needs a parent to stand over");
        camera = check.MainCamera("to be seen through");
    }

    protected override void OnCreate()
    {
        writtenSize = text.FontSize;
        Place();
    }

    protected override void OnAfterFrame() => Place();

    internal void Place()
    {
        var view = camera.WorldToViewportPoint(anchor.Position);
        var inView = view.Z >= camera.NearClip && view.X is >= 0f and <= 1f && view.Y is >= 0f and <= 1f;
        text.Enabled = inView;
        if (!inView) return;
        var screen = Scene.Host.ScreenSize;
        var scale = referenceHeight > 0f ? screen.Height / referenceHeight : 1f;
        text.FontSize = writtenSize * scale;
        // UiText reads its local position as pixels from the centre of the screen.
        Transform.LocalPosition = new Vector3((view.X - 0.5f) * screen.Width + pixelOffset.X * scale, (view.Y - 0.5f) * screen.Height + pixelOffset.Y * scale, 0f);
    }

    /// <summary>Where the text stands, its size and whether it shows, to be put back by <see cref="PutBack"/>.</summary>
    internal (Vector3 At, float Size, bool Shown) Kept => (Transform.LocalPosition, text.FontSize, text.Enabled);

    internal void PutBack((Vector3 At, float Size, bool Shown) kept)
    {
        Transform.LocalPosition = kept.At;
        text.FontSize = kept.Size;
        text.Enabled = kept.Shown;
    }
}
