using System.Globalization;
using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Game.Core;
using Lowlight.Game.Devices;
using Lowlight.Game.Enemies;

namespace Lowlight.Game.Levels;

/// <summary>
/// What a built level needs for play beyond what its components ask for, checked before it goes live: each object
/// of the level frame exactly once, and from the player's start, on the navigation mesh, every guard and each of its
/// waypoints, every key card, switch panel and the lift. A problem names the level file's line that placed the object.
/// </summary>
public static class LevelPlayCheck
{
    /// <summary>The tags that the level's components look up one object by.</summary>
    public static readonly IReadOnlyList<string> SingleTags =
        [Tags.gameController, Tags.player, Tags.alarm, Tags.mainLight, Tags.fader, "WinScreen", "PauseScreen"];

    /// <summary>A waypoint counts as reached when the mesh comes this close to it: a guard arrives within its stopping distance.</summary>
    const float WaypointReach = 1f;

    public static List<string> Problems(Scene scene, string path, LevelSceneWriter writer)
    {
        var problems = new List<string>();
        var lines = LinesOf(scene, writer);
        void Fail(SceneObject? obj, string problem) =>
            problems.Add(obj != null && lines(obj) is { } line ? $"{path}: line {line}: {problem}" : $"{path}: {problem}");

        foreach (var tag in SingleTags)
        {
            var tagged = scene.FindAllWithTag(tag);
            if (tagged.Length == 0) Fail(null, $"the level has no active object tagged \"{tag}\"");
            foreach (var extra in tagged.Skip(1))
                Fail(extra, $"'{extra.Name}' is a second object tagged \"{tag}\" (the first is '{tagged[0].Name}'); the level's components find only one");
        }
        if (problems.Count > 0 || scene.FindWithTag(Tags.player) is not { } player) return problems;

        var start = player.Transform.Position;
        var playerRadius = player.GetComponent<CapsuleCollider>()?.Radius ?? NavigationWorld.DefaultAgentRadius;
        var meshes = new Dictionary<float, NavigationQuery?>();
        NavigationQuery? MeshFor(float radius) =>
            meshes.TryGetValue(radius, out var mesh) ? mesh : meshes[radius] = scene.Navigation.BakeAsBuilt(radius);
        if (MeshFor(playerRadius) == null)
        {
            Fail(null, "the level has no walkable floor to check its ways on");
            return problems;
        }
        var way = new NavPath();

        string? Gap(float radius, Vector3 target, float reach)
        {
            var mesh = MeshFor(radius);
            if (mesh == null) return "no navigation mesh can be baked for it";
            mesh.CalculatePath(start, target, way);
            var end = way.CornerCount > 0 ? way.Corners[^1] : start;
            var gap = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z));
            if (!way.IsPartial && gap <= reach) return null;
            return string.Create(CultureInfo.InvariantCulture, $"the walkable floor from the player's start comes no closer than {gap:0.0} m");
        }

        var guards = new List<EnemyAI>();
        scene.FindComponents(guards);
        foreach (var guard in guards)
        {
            var radius = guard.GetComponent<NavAgent>()?.Radius ?? NavigationWorld.DefaultAgentRadius;
            if (Gap(radius, guard.Transform.Position, WaypointReach) is { } standing)
                Fail(guard.SceneObject, $"guard '{guard.Name}' stands where the player's start cannot be reached on the navigation mesh: {standing}");
            foreach (var waypoint in guard.patrolWayPoints)
                if (waypoint != null && Gap(radius, waypoint.Transform.Position, WaypointReach) is { } gap)
                    Fail(waypoint, $"waypoint '{waypoint.Name}' of guard '{guard.Name}' cannot be reached on the navigation mesh: {gap}");
        }

        foreach (var (thing, what) in Reachables(scene))
        {
            var (centre, reach) = TriggerOf(thing.SceneObject);
            if (Gap(playerRadius, centre, reach + playerRadius) is { } gap)
                Fail(thing.SceneObject, $"the player cannot reach {what} '{thing.Name}': {gap} of its trigger volume's middle");
        }
        return problems;
    }

    static IEnumerable<(Component Thing, string What)> Reachables(Scene scene)
    {
        var keys = new List<KeyPickup>();
        scene.FindComponents(keys);
        foreach (var key in keys) yield return (key, "the key card");
        var switches = new List<LaserSwitchDeactivation>();
        scene.FindComponents(switches);
        foreach (var panel in switches) yield return (panel, "the switch panel");
        var lifts = new List<LiftTrigger>();
        scene.FindComponents(lifts);
        foreach (var lift in lifts) yield return (lift, "the lift car");
    }

    /// <summary>
    /// The middle of the object's trigger volume on the floor, and how far from it the player's middle may stand and
    /// still be inside: the radius of the largest circle that fits in the volume seen from above.
    /// </summary>
    static (Vector3 Centre, float Reach) TriggerOf(SceneObject obj)
    {
        var colliders = new List<Collider>();
        obj.GetComponents(colliders);
        var trigger = colliders.Find(c => c.IsTrigger);
        var scale = Vector3.Abs(obj.Transform.LossyScale);
        return trigger switch
        {
            BoxCollider box => (obj.Transform.TransformPoint(box.Center), MathF.Min(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2f),
            SphereCollider sphere => (obj.Transform.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CapsuleCollider capsule => (obj.Transform.TransformPoint(capsule.Center), capsule.Radius * MathF.Max(scale.X, scale.Z)),
            _ => (obj.Transform.Position, 0.5f),
        };
    }

    /// <summary>The level file line of an object: the legend line of a placed thing, or the line that wrote its root.</summary>
    static Func<SceneObject, int?> LinesOf(Scene scene, LevelSceneWriter writer)
    {
        var roots = scene.Objects.Where(o => o.Parent == null).ToList();
        return obj =>
        {
            var root = obj;
            while (root.Parent != null)
            {
                if (writer.LineOfName.TryGetValue(root.Name, out var named)) return named;
                root = root.Parent;
            }
            if (writer.LineOfName.TryGetValue(root.Name, out var line)) return line;
            var index = roots.IndexOf(root);
            return index >= 0 && index < writer.Lines.Count ? writer.Lines[index] : null;
        };
    }
}
