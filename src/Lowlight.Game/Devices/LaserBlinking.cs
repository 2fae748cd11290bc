using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Devices;

/// <summary>
/// Cycles a beam between drawn (<see cref="onTime"/> seconds) and hidden (<see cref="offTime"/> seconds) by flipping
/// its renderer: the first on its object, whichever kind (a line or a mesh) draws it. With both times at 0, the code
/// default, the beam is hidden and shown again within every frame, so it never blinks.
/// </summary>
public sealed class LaserBlinking : Component
{
    /// <summary>Seconds the beam stays drawn in each cycle.</summary>
    [Range(0f, 3600f)]
    public float onTime;
    /// <summary>Seconds the beam stays hidden in each cycle.</summary>
    [Range(0f, 3600f)]
    public float offTime;

    float timer;
    Renderer beam = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        beam = check.Own<Renderer>();
        var renderers = new List<Renderer>();
        SceneObject.GetComponents(renderers);
        if (renderers.Count > 1)
            check.Warn($"has {renderers.Count} renderers; only the first, its {beam.GetType().Name}, shows and hides the beam");
    }

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        // Both tests run every frame, in this order: a phase whose time is 0 or less ends in the frame it starts.
        if (beam.Enabled && timer >= onTime) SwitchBeam();
        if (!beam.Enabled && timer >= offTime) SwitchBeam();
    }

    /// <summary>Flips the beam; whatever the frame overshot the phase by is dropped.</summary>
    public void SwitchBeam()
    {
        timer = 0f;
        beam.Enabled = !beam.Enabled;
    }
}
