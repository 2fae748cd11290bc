using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>What every pressable menu control shares: its click sound, the trace line of a press, the scene check.</summary>
internal static class MenuPress
{
    /// <summary>Plays the button's click and notes the press for the trace.</summary>
    internal static void Click(Component button, AudioSource click)
    {
        click.Play();
        Pressed(button);
    }

    internal static void Pressed(Component button) => button.Scene.Host.Events.Add("buttonPressed " + button.Name);

    /// <summary>A button with a click: the audio source on its own object (returned), and a collider to be pressed at all.</summary>
    internal static AudioSource Check(SceneCheck check, Component button)
    {
        var click = check.On<AudioSource>(button.SceneObject);
        CheckPressable(check, button);
        return click;
    }

    /// <summary>A button needs a collider on its own object to be pressed at all.</summary>
    internal static void CheckPressable(SceneCheck check, Component button)
    {
        if (button.GetComponent<Collider>() == null)
            check.Warn("has no collider on its object, so no press can reach it");
    }
}
