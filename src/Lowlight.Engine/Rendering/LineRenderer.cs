using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>A straight beam between two world points (laser shots, laser fences). Drawn only while enabled.</summary>
public sealed class LineRenderer : Renderer
{
    readonly Vector3[] points = new Vector3[2];

    [Range(0f, 1f)]
    public Vector3 Color { get; set; } = new(1f, 0.1f, 0.1f);
    [Range(0f, 100f)]
    public float Width { get; set; } = 0.05f;

    /// <summary>Point 0 or 1, in world space.</summary>
    public Vector3 GetPosition(int index) => points[index];
    public void SetPosition(int index, Vector3 position) => points[index] = position;
}
