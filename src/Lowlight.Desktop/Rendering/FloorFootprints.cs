using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// What stands on the floor for the baked floor shade: drawn boxes that reach down to the floor and up past the
/// knee, and never move (see <see cref="Movers"/>: a door panel that slides away leaves no shadow behind).
/// See-through boxes (glass) cast none.
/// </summary>
public static class FloorFootprints
{
    const float LowestBase = -0.1f;
    const float HighestBase = 0.3f;
    const float LowestTop = 0.4f;

    public static List<FloorShade.Footprint> Of(Scene scene)
    {
        var result = new List<FloorShade.Footprint>();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<MeshRenderer>() is not { Enabled: true, Shape: PrimitiveShape.Cube } mesh) continue;
            if (mesh.Material is { } m && m.Color.W < 0.999f) continue;
            if (Movers.Moves(obj)) continue;
            var (min, max) = Bounds(obj.Transform.LocalToWorld);
            if (min.Y < LowestBase || min.Y > HighestBase || max.Y < LowestTop) continue;
            result.Add(new FloorShade.Footprint(min.X, min.Z, max.X, max.Z));
        }
        return result;
    }

    /// <summary>The world box around a unit cube placed by <paramref name="world"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
