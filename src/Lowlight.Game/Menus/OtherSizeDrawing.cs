using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Game.Menus;

/// <summary>
/// Drawing a scene at another screen size than it is played at (a replay in a window of another shape): the pause
/// button goes to the corner of the view drawn and every screen label over its parent there, and disposing the
/// result puts each back exactly as it was, so the play goes on as recorded.
/// </summary>
public sealed class OtherSizeDrawing : IDisposable
{
    readonly List<(PauseButtonScript Button, (Vector3, ScreenSize) Kept)> buttons = new();
    readonly List<(WorldLabel Label, (Vector3, float, bool) Kept)> labels = new();

    OtherSizeDrawing(Scene scene)
    {
        var foundButtons = new List<PauseButtonScript>();
        scene.FindComponents(foundButtons);
        var foundLabels = new List<WorldLabel>();
        scene.FindComponents(foundLabels);
        // Only those at work: a switched-off one is not kept in place by the play either.
        foreach (var b in foundButtons.Where(b => b.IsActiveAndEnabled)) buttons.Add((b, b.Kept));
        foreach (var l in foundLabels.Where(l => l.IsActiveAndEnabled)) labels.Add((l, l.Kept));
        // The buttons first: the labels stand over them.
        foreach (var (b, _) in buttons) b.Place();
        foreach (var (l, _) in labels) l.Place();
    }

    /// <summary>Places the scene's view-bound parts for the screen size its host has now, until disposed.</summary>
    public static OtherSizeDrawing Begin(Scene scene) => new(scene);

    public void Dispose()
    {
        foreach (var (label, kept) in labels) label.PutBack(kept);
        foreach (var (button, kept) in buttons) button.PutBack(kept);
    }
}
