using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// WATCH LAST ATTEMPT on the pause panel: the fail screen restarts the level by itself after a wait, so a player who
/// was still making up their mind can watch that attempt from here. The button shows only while the front end keeps
/// a replay of an earlier attempt at this level from this run, and the panel's backdrop grows down to hold it.
/// </summary>
public sealed class LastAttemptOffer : Component
{
    public SceneObject? button;
    public SceneObject? backdrop;
    /// <summary>How much taller the backdrop stands (downwards) while the button shows, in the panel's units.</summary>
    [System.ComponentModel.DataAnnotations.Range(0f, 10f)]
    public float grow;

    SceneObject offer = null!;
    SceneObject backObject = null!;
    Transform back = null!;
    System.Numerics.Vector3 baseScale, basePosition;
    bool? shown;

    protected override void OnCheckScene(SceneCheck check)
    {
        offer = check.Found(button, "button is not set: nothing to offer");
        backObject = check.Found(backdrop, "backdrop is not set: nothing to grow");
    }

    protected override void OnCreate()
    {
        back = backObject.Transform;
        baseScale = back.LocalScale;
        basePosition = back.LocalPosition;
        Show();
    }

    protected override void OnFrame() => Show();

    void Show()
    {
        var kept = Scene.Host.EarlierAttemptKept;
        if (shown == kept) return;
        shown = kept;
        offer.SetActive(kept);
        var extra = kept ? grow : 0f;
        back.LocalScale = baseScale with { Y = baseScale.Y + extra };
        back.LocalPosition = basePosition with { Y = basePosition.Y - extra / 2f };
    }
}
