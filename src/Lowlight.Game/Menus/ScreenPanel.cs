using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Menus;

/// <summary>Where the in-level panels wait and where they come up: the centre of the main camera's view, 1 unit in front.</summary>
public static class ScreenPanel
{
    public static readonly Vector3 ParkingPosition = new(100f, 100f, 100f);
    public static readonly Vector3 ViewCentre = new(0.5f, 0.5f, 1f);

    /// <summary>The scene's main camera, which the panels are shown in front of.</summary>
    public static Camera CheckCamera(SceneCheck check) => check.MainCamera("to show itself in front of");

    /// <summary>A button is pressed through a collider on its own object, and clicks with its own audio source (returned).</summary>
    public static AudioSource CheckButton(SceneCheck check, SceneObject button)
    {
        if (check.On<Collider>(button) is { IsTrigger: true })
            check.Fail($"presses never reach '{button.Name}': its collider is a trigger volume, which press rays pass through");
        return check.On<AudioSource>(button);
    }
}
