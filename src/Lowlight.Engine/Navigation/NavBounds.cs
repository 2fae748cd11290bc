using System.Numerics;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Navigation;

/// <summary>
/// How much the navigation mesh may cover. A level is a building of some tens of units; the limits keep a mistyped
/// floor (20 km, 1e30) or agent radius from taking all memory, seconds of baking or the stack.
/// </summary>
public static class NavBounds
{
    /// <summary>The walkable floors of a scene together fit in a square of this side, in world units.</summary>
    public const float MaxSide = 512f;
    /// <summary>Floors lie within this distance of the origin on each axis: further out a float is too coarse for the cells.</summary>
    public const float MaxCoordinate = 10000f;
    /// <summary>The widest agent a mesh is baked for, in world units.</summary>
    public const float MaxAgentRadius = 8f;
    /// <summary>Cells of one bake: the square of <see cref="MaxSide"/> at the default quarter-unit cell.</summary>
    public const long MaxCells = 2048L * 2048L;

    /// <summary>Null when floors and radius can be baked, else what is wrong.</summary>
    internal static string? Problem(IReadOnlyList<NavGrid.FloorRect> floors, float agentRadius, float cellSize)
    {
        if (!(agentRadius >= 0f && agentRadius <= MaxAgentRadius))
            return $"an agent radius of {agentRadius} is outside 0..{MaxAgentRadius}";
        if (floors.Count == 0) return null;
        var (min, max) = Extent(floors);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return $"a floor lies at a position or size that is not a finite number, or more than {MaxCoordinate} units from the origin";
        var size = max - min;
        if (size.X > MaxSide || size.Y > MaxSide)
            return $"the walkable floors span {size.X:0.#} x {size.Y:0.#} units; the mesh covers at most {MaxSide} x {MaxSide}";
        var cells = Math.Ceiling(size.X / cellSize) * Math.Ceiling(size.Y / cellSize);
        if (cells > MaxCells) return $"{cells} cells of {cellSize} units are more than the {MaxCells} one mesh may hold";
        return null;
    }

    internal static (Vector2 Min, Vector2 Max) Extent(IReadOnlyList<NavGrid.FloorRect> floors)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var f in floors)
        {
            var (a, b) = Extent(f);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }

    internal static (Vector2 Min, Vector2 Max) Extent(in NavGrid.FloorRect f)
    {
        var extent = Vector2.Abs(f.AxisX) * f.Half.X + Vector2.Abs(f.AxisZ) * f.Half.Y;
        var c = new Vector2(f.Center.X, f.Center.Z);
        // NaN would slip through Min and Max, and a far floor loses its cells to rounding: both become infinite extents.
        if (!float.IsFinite(c.X + c.Y + extent.X + extent.Y) || MathF.Abs(c.X) > MaxCoordinate || MathF.Abs(c.Y) > MaxCoordinate) return (new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity));
        return (c - extent, c + extent);
    }

    /// <summary>
    /// The scene check of the floors, run once per scene by its first floor: the first floor (in scene order) that
    /// takes the floors beyond <see cref="MaxSide"/> is named.
    /// </summary>
    internal static void CheckFloors(SceneCheck check, NavFloor first)
    {
        var all = new List<NavFloor>();
        check.Scene.FindComponents(all);
        if (all.Count == 0 || !ReferenceEquals(all[0], first)) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var floor in all)
        {
            if (!floor.TryGetRectangle(out var center, out var ax, out var az, out var half)) continue;
            var (a, b) = Extent(new NavGrid.FloorRect(center, ax, az, half));
            if (!float.IsFinite(a.X + a.Y + b.X + b.Y))
            {
                check.Fail($"the floor of '{floor.SceneObject.Name}' lies at a position or size that is not a finite number, or more than {MaxCoordinate} units from the origin");
                return;
            }
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
            var size = max - min;
            if (size.X > MaxSide || size.Y > MaxSide)
            {
                check.Fail($"the floor of '{floor.SceneObject.Name}' takes the walkable floors to {size.X:0.#} x {size.Y:0.#} units; the navigation mesh covers at most {MaxSide} x {MaxSide}");
                return;
            }
        }
    }
}
