using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Core;

/// <summary>
/// Pulses the light on its object between <see cref="lowIntensity"/> and <see cref="highIntensity"/> while
/// <see cref="alarmOn"/>, which the alarm record writes each frame; fades it to 0 otherwise.
/// </summary>
public sealed class AlarmLight : Component
{
    [Range(0f, 1000f)]
    public float fadeSpeed = 2f;
    [Range(0f, 1000f)]
    public float highIntensity = 2f;
    [Range(0f, 1000f)]
    public float lowIntensity = 0.5f;
    [Range(0f, 1000f)]
    public float changeMargin = 0.2f;
    public bool alarmOn;

    // Always highIntensity or lowIntensity after creation; kept between alarms, so the next pulse goes on from it.
    float targetIntensity;
    Light lamp = null!;

    protected override void OnCheckScene(SceneCheck check) => lamp = check.Own<Light>();

    protected override void OnCreate()
    {
        lamp.Intensity = 0f;
        targetIntensity = highIntensity;
    }

    protected override void OnFrame()
    {
        var light = lamp;
        if (alarmOn)
        {
            light.Intensity = MathUtil.MoveToward(light.Intensity, targetIntensity, fadeSpeed, Time.DeltaTime);
            CheckTargetIntensity();
        }
        else
        {
            light.Intensity = MathUtil.MoveToward(light.Intensity, 0f, fadeSpeed, Time.DeltaTime);
        }
    }

    void CheckTargetIntensity()
    {
        // Flips once the light is within the margin of its target; a margin of 0 or less never flips.
        if (MathF.Abs(targetIntensity - lamp.Intensity) < changeMargin)
            targetIntensity = targetIntensity == highIntensity ? lowIntensity : highIntensity;
    }
}
