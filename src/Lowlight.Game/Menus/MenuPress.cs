using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>What every pressable menu control shares: its click sound, the trace line of a press, the scene check.</summary>
internal static class MenuPress
{
    /// <summary>Plays the click on the button's own object and notes the press for the trace.</summary>
    internal static void Click(Component button)
    {
        button.GetComponent<AudioSource>()?.Play();
        Pressed(button);
    }

    internal static void Pressed(Component button) => button.Scene.Host.Events.Add("buttonPressed " + button.Name);

    /// <summary>A button needs a collider to be pressed at all; <paramref name="needsClick"/>: and its click sound.</summary>
    internal static void Check(SceneCheck check, Component button, bool needsClick = true)
    {
        if (needsClick) check.On<AudioSource>(button.SceneObject);
        if (button.GetComponent<Collider>() == null)
            check.Warn("has no collider on its object, so no press can reach it");
    }
}
