using System.Numerics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>The enabled lights of a scene, in OpenGL space, as the lighting shader takes them.</summary>
public sealed class SceneLights
{
    // A faint blue night level, so a room whose lights are all off still shows its walls.
    public static readonly Vector3 BaseAmbient = new(0.035f, 0.04f, 0.055f);
    // Engine intensities are small (a lit room's main light is about 0.25); this makes that a well-lit room.
    public const float DirectionalGain = 1.5f;
    public const float PointGain = 2.5f;
    // The alarm light pulses up to eight times the calm main light's intensity while the main light goes out: at
    // the main light's gain the alarm would light a level brighter than calm. At this gain its peak stays about
    // as strong as the calm main light, so an alarm turns a level red and darker.
    public const float AlarmGain = 0.2f;
    // Strong lights (a pulsing alarm light reaches about 1.7) are eased towards this, so they tint a room without
    // washing it out.
    public const float Ceiling = 1.3f;

    /// <summary>Light strength for the shader: about gain × intensity while small, never above <see cref="Ceiling"/>.</summary>
    public static float Strength(float intensity, float gain) => Ceiling * MathF.Tanh(gain * intensity / Ceiling);

    public Vector3 Ambient = BaseAmbient;
    public int DirectionalCount, PointCount;
    public readonly Vector3[] DirectionalDirections = new Vector3[LightingShader.MaxDirectional];
    public readonly Vector3[] DirectionalColors = new Vector3[LightingShader.MaxDirectional];
    public readonly Vector3[] PointPositions = new Vector3[LightingShader.MaxPoint];
    public readonly Vector3[] PointColors = new Vector3[LightingShader.MaxPoint];
    public readonly float[] PointRanges = new float[LightingShader.MaxPoint];

    /// <summary>Point lights on objects of this tag are ceiling lamps: the alarm tints them with its own colour.</summary>
    public const string LampTag = "CeilingLamp";
    /// <summary>In an alarm a lamp turns this far towards the alarm's colour: fully from the pulse's low on, so an alarm's rooms stay red.</summary>
    public const float AlarmTint = 0.85f;
    /// <summary>The alarm light's intensity from which lamps are tinted fully: its pulse's low.</summary>
    public const float FullTintFrom = 0.5f;

    readonly List<Light> found = new();

    /// <summary>With reduced motion the alarm's light holds one strength instead of pulsing (<see cref="AlarmSteadier"/>).</summary>
    public bool SteadyAlarm { get; set; }
    readonly AlarmSteadier steadier = new();

    /// <summary>A lamp's colour while the alarm light shines at <paramref name="alarmIntensity"/>.</summary>
    public static Vector3 LampColour(Vector3 lamp, Vector3 alarm, float alarmIntensity) =>
        Vector3.Lerp(lamp, alarm, AlarmTint * Math.Clamp(alarmIntensity / FullTintFrom, 0f, 1f));

    /// <summary>
    /// Fills <paramref name="into"/> with the indices of the point lights that reach into the box (OpenGL space)
    /// and returns how many: a light whose range ends short of every point of the box adds nothing to it.
    /// </summary>
    public int Reaching(Vector3 min, Vector3 max, Span<int> into)
    {
        var count = 0;
        for (var i = 0; i < PointCount; i++)
        {
            var range = PointRanges[i];
            if (Vector3.DistanceSquared(Vector3.Clamp(PointPositions[i], min, max), PointPositions[i]) < range * range) into[count++] = i;
        }
        return count;
    }

    /// <summary>Takes the scene's lights; <paramref name="alarm"/> is the light the game says pulses with its alarm, if any.</summary>
    public void Collect(Scene scene, Light? alarm, bool alarmOn = false)
    {
        DirectionalCount = PointCount = 0;
        scene.FindComponents(found);
        var alarmIntensity = alarm is { IsActiveAndEnabled: true } ? alarm.Intensity : 0f;
        var drawnAlarm = steadier.Drawn(alarmIntensity, alarmOn);
        if (SteadyAlarm) alarmIntensity = drawnAlarm;
        foreach (var light in found)
        {
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            var colour = light.Color;
            if (light.Kind == LightKind.Directional && DirectionalCount < LightingShader.MaxDirectional)
            {
                DirectionalDirections[DirectionalCount] = Vector3.Normalize(GlSpace.Direction(light.Transform.Forward));
                var intensity = ReferenceEquals(light, alarm) ? alarmIntensity : light.Intensity;
                DirectionalColors[DirectionalCount++] = colour * Strength(intensity, ReferenceEquals(light, alarm) ? AlarmGain : DirectionalGain);
            }
            else if (light.Kind == LightKind.Point && PointCount < LightingShader.MaxPoint && light.Range > 0f)
            {
                PointPositions[PointCount] = GlSpace.Point(light.Transform.Position);
                if (alarm != null && light.SceneObject.Tag == LampTag) colour = LampColour(colour, alarm.Color, alarmIntensity);
                PointColors[PointCount] = colour * Strength(light.Intensity, PointGain) * 2f;
                PointRanges[PointCount++] = light.Range;
            }
        }
    }
}
