/*
 * Holds a light's settings as plain data on a scene object; nothing here computes or draws
 * lighting.
 */
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    /// <summary>
    /// The attribute only declares bounds; the setter itself stores any value unclamped.
    /// </summary>
    [Range(0f, 1f)]
    public Vector3 Color { get; set; } = Vector3.One;
    [Range(0f, float.MaxValue)]
    public float Intensity { get; set; } = 1f;
    [Range(0f, float.MaxValue)]
    public float Range { get; set; } = 10f;
}
