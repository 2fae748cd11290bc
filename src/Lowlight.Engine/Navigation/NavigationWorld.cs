using System.Numerics;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Navigation;

/// <summary>The navigation mesh of one scene and the agents that walk it.</summary>
/// <remarks>
/// The mesh is baked at first use, from the scene's <see cref="NavFloor"/> rectangles and its static solid colliders
/// (see <see cref="Collider"/>): trigger volumes, colliders of moving objects (bodies, agents, anything under a
/// <see cref="KinematicBody"/>, such as door panels) and colliders under a <see cref="NavIgnore"/> are not obstacles.
/// Each agent radius gets its own bake. A change of floors or static colliders rebakes at the next use.
/// A gap between obstacles lets an agent through when its clear width exceeds twice the agent radius, however it
/// lies against the cells (see NavGrid.OpenGaps); one in the floor's own edge when it exceeds that plus a cell.
/// Every leg of a path keeps the agent radius, less <see cref="NavGrid.ClearanceTolerance"/>, from the obstacles'
/// true footprints, not only from the cells.
/// Agents do not stand inside each other (see <see cref="NavCrowd"/>).
/// </remarks>
public sealed class NavigationWorld
{
    public const float DefaultAgentRadius = 0.4f;

    readonly List<NavFloor> floors = new();
    readonly List<NavAgent> agents = new();
    readonly List<NavGrid.FloorRect> floorRects = new();
    readonly List<ShapeData> obstacles = new();
    readonly Dictionary<float, NavPathfinder> meshes = new();
    readonly NavCrowd crowd = new();
    internal NavCrowd Crowd => crowd;
    // Radii whose bake was refused (floors or radius beyond NavBounds): not tried again until floors change.
    readonly HashSet<float> refused = new();
    int floorVersion;
    int bakedFloorVersion = -1;
    int bakedStaticVersion = -1;
    bool warnedNoFloor;
    float cellSize = 0.25f;
    // The mesh the last call of MeshFor found, and its radius as bits.
    NavPathfinder? lastMesh;
    int lastRadiusBits;

    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Edge length of the mesh's cells in world units; a change rebakes.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a cell size is above 0");
            cellSize = value;
            floorVersion++;
        }
    }

    internal void AddFloor(NavFloor floor)
    {
        if (!floors.Contains(floor)) floors.Add(floor);
        floorVersion++;
    }

    internal void RemoveFloor(NavFloor floor)
    {
        if (floors.Remove(floor)) floorVersion++;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (agents.Contains(agent)) return;
        foreach (var other in agents)
            if (other.SceneObject == agent.SceneObject) crowd.AgentsShareObjects = true;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        if (!agents.Remove(agent) || !crowd.AgentsShareObjects) return;
        crowd.AgentsShareObjects = false;
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                if (agents[i].SceneObject == agents[j].SceneObject) crowd.AgentsShareObjects = true;
    }

    /// <summary>Computes a path of straight corners between two points; false when no path exists.</summary>
    /// <remarks>
    /// The corners run from the start (taken onto the mesh) to the end. An end off the mesh is taken to the nearest
    /// walkable point, an unreachable one to the nearest point reachable from the start (<see cref="NavPath.IsPartial"/>).
    /// False only when the scene has no walkable floor.
    /// </remarks>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => CalculatePath(from, to, path, DefaultAgentRadius);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, NavPath)"/>, for an agent of the given radius.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, float agentRadius)
    {
        var mesh = MeshFor(agentRadius);
        if (mesh == null)
        {
            path.Clear();
            return false;
        }
        return mesh.FindPath(from, to, path);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, for an agent of the given radius.</summary>
    public bool TryGetNearestWalkable(Vector3 point, out Vector3 nearest, float agentRadius = DefaultAgentRadius)
    {
        nearest = default;
        var mesh = MeshFor(agentRadius);
        return mesh != null && mesh.Grid.TryNearest(point, 0, out nearest, out _);
    }

    /// <summary>Whether the straight line between two points stays on the mesh.</summary>
    public bool HasStraightPath(Vector3 from, Vector3 to, float agentRadius = DefaultAgentRadius)
    {
        var mesh = MeshFor(agentRadius);
        return mesh != null && mesh.Grid.LineOfSight(from, to);
    }

    /// <summary>
    /// A mesh for checks that run on a built scene before it goes live (the content check, a level's reach check),
    /// when no floor or collider has registered yet: baked from the active, enabled floors and the static solid
    /// colliders as they stand, the same ones the live scene will bake from. Null when the scene has no floor or its
    /// floors cannot be baked (the floors' own scene check names that). Each call bakes anew.
    /// </summary>
    public NavigationQuery? BakeAsBuilt(float agentRadius = DefaultAgentRadius)
    {
        var built = new List<NavFloor>();
        Scene.FindComponents(built);
        var rects = new List<NavGrid.FloorRect>();
        foreach (var floor in built)
            if (floor.IsActiveAndEnabled && floor.TryGetRectangle(out var center, out var ax, out var az, out var half))
                rects.Add(new NavGrid.FloorRect(center, ax, az, half));
        if (rects.Count == 0) return null;
        var colliders = new List<Collider>();
        Scene.FindComponents(colliders);
        var solids = new List<ShapeData>();
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && !c.IsTrigger && !Movers.Moves(c.SceneObject) && !Ignored(c.SceneObject)) solids.Add(ShapeData.Of(c));
        try { return new NavigationQuery(new NavPathfinder(NavGrid.Bake(rects, solids, agentRadius, cellSize))); }
        catch (NavBoundsException) { return null; }
    }

    /// <summary>Forgets every baked mesh; the next use bakes again.</summary>
    internal void DropMeshes()
    {
        meshes.Clear();
        lastMesh = null;
    }

    internal NavPathfinder? MeshFor(float agentRadius)
    {
        var physics = Scene.Physics;
        // Every guard asks for the same radius several times a frame: the last answer stands while nothing rebaked.
        if (lastMesh != null && BitConverter.SingleToInt32Bits(agentRadius) == lastRadiusBits
            && bakedFloorVersion == floorVersion && bakedStaticVersion == physics.StaticVersion)
            return lastMesh;
        if (bakedFloorVersion != floorVersion || bakedStaticVersion != physics.StaticVersion)
        {
            lastMesh = null;
            meshes.Clear();
            refused.Clear();
            bakedFloorVersion = floorVersion;
            bakedStaticVersion = physics.StaticVersion;
        }
        if (meshes.TryGetValue(agentRadius, out var mesh)) return Remember(agentRadius, mesh);
        if (floors.Count == 0)
        {
            if (!warnedNoFloor)
            {
                warnedNoFloor = true;
                Scene.Host.Log.Warn($"scene '{Scene.Name}' has no NavFloor: navigation agents have nowhere to walk");
            }
            return null;
        }
        if (refused.Contains(agentRadius)) return null;
        try { mesh = new NavPathfinder(Bake(agentRadius)); }
        catch (NavBoundsException e)
        {
            refused.Add(agentRadius);
            Scene.Host.Log.Error($"scene '{Scene.Name}': no navigation mesh for agents of radius {agentRadius}: {e.Message}");
            return null;
        }
        meshes[agentRadius] = mesh;
        return Remember(agentRadius, mesh);
    }

    NavPathfinder Remember(float agentRadius, NavPathfinder mesh)
    {
        lastRadiusBits = BitConverter.SingleToInt32Bits(agentRadius);
        lastMesh = mesh;
        return mesh;
    }

    NavGrid Bake(float agentRadius)
    {
        floorRects.Clear();
        foreach (var floor in floors)
            if (floor.TryGetRectangle(out var center, out var ax, out var az, out var half))
                floorRects.Add(new NavGrid.FloorRect(center, ax, az, half));
        obstacles.Clear();
        var solids = Scene.Physics.StaticSolids;
        solids.EnsureBuilt();
        foreach (var c in solids.Members)
            if (c.InWorld && !c.IsMoving && !c.IsTrigger && !Ignored(c.SceneObject)) obstacles.Add(ShapeData.Of(c));
        return NavGrid.Bake(floorRects, obstacles, agentRadius, cellSize);
    }

    static bool Ignored(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<NavIgnore>() != null) return true;
        return false;
    }

    /// <summary>Each frame: agents move by their velocity and stay on the mesh, then make room for each other.</summary>
    internal void Step(float frameSeconds)
    {
        if (!(frameSeconds > 0f)) return;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsActiveAndEnabled) continue;
            // Agents move in the frame like any component: a fault in one is reported, and the others walk on.
            try { agent.Advance(frameSeconds); }
            catch (Exception e) when (Scene.Host.Options.CatchComponentErrors) { Scene.Host.ReportComponentError(agent, e); }
        }
        crowd.Step(agents, frameSeconds);
    }
}
