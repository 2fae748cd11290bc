using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>
/// The dismiss button of an overlay: a press bleeps at the button and hides <see cref="screen"/> for the rest of
/// the scene. The overlay may be the button's own parent.
/// </summary>
public sealed class InstructionsStart : Component
{
    public SceneObject? screen;
    public AudioClip? bleep;

    SceneObject overlay = null!;
    AudioClip sound = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        MenuPress.CheckPressable(check, this);
        overlay = check.Found(screen, "screen is not set: nothing to hide");
        sound = check.Found(bleep, "bleep is not set");
    }

    protected override void OnPress()
    {
        // A one-shot at a point: it plays on even when the button hides itself with the overlay.
        Scene.Audio.PlayClipAtPoint(sound, Transform.Position);
        MenuPress.Pressed(this);
        overlay.SetActive(false);
    }
}
