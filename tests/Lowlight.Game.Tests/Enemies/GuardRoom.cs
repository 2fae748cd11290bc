using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Enemies;
using Lowlight.Game.Player;

namespace Lowlight.Game.Tests.Enemies;

/// <summary>
/// Builds guard rooms by code: a floor to walk on, walls and crates, waypoints, and guards made from content's guard
/// template (sphere of sight and hearing, body, agent, animator and gun), in the level frame of <see cref="TestLevel"/>.
/// </summary>
public static class GuardRoom
{
    public const float SightRadius = 10f;
    /// <summary>The layer the guards' bodies are on, which the player's weapon mask takes in.</summary>
    public const int GuardLayer = 8;
    public const int GuardMask = 1 << GuardLayer;

    public static void Floor(Scene scene, float size = 40f)
    {
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        floor.AddComponent<NavFloor>();
    }

    /// <summary>A static box standing on the floor; <paramref name="size"/> is its full extent.</summary>
    public static SceneObject Wall(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject(name);
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A wall along x at z = 0, 0.2 m thick and 3 m high, across the floor but for an opening at x = 0.</summary>
    public static void WallWithDoorway(Scene scene, float doorway)
    {
        var half = doorway / 2f;
        Wall(scene, "wall_west", new Vector3(-10f - half, 1.5f, 0f), new Vector3(20f, 3f, 0.2f));
        Wall(scene, "wall_east", new Vector3(10f + half, 1.5f, 0f), new Vector3(20f, 3f, 0.2f));
    }

    public static SceneObject Waypoint(Scene scene, string name, Vector3 position)
    {
        var waypoint = scene.CreateObject(name);
        waypoint.Transform.Position = position;
        return waypoint;
    }

    /// <summary>A guard from content's template at <paramref name="position"/>, facing along <paramref name="facing"/>.</summary>
    public static SceneObject Guard(Scene scene, string name, Vector3 position, Vector3 facing, params SceneObject[] route)
    {
        var template = scene.Host.Content.Resolve<ObjectTemplate>("guard");
        var guard = scene.Spawn(template, position, MathUtil.LookRotation(facing, Vector3.UnitY));
        guard.Name = name;
        guard.GetComponent<EnemyAI>()!.patrolWayPoints.AddRange(route);
        return guard;
    }

    /// <summary>
    /// The level frame with the player at <paramref name="playerAt"/> on a floor; <paramref name="build"/> adds guards,
    /// walls and waypoints. The player's body stands on its feet, its collider from the floor up.
    /// </summary>
    public static GameFixture Level(Vector3 playerAt, Action<Scene> build, bool weapon = false) =>
        new(new TestLevel
        {
            PlayerPosition = playerAt,
            Weapon = weapon,
            Extra = scene =>
            {
                Floor(scene);
                var player = scene.Find("player")!;
                player.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 1f, 0f);
                player.GetComponent<CapsuleCollider>()!.Radius = 0.3f;
                if (weapon) player.GetComponent<PlayerMovement1>()!.mask = GuardMask;
                build(scene);
            },
        }.Build);
}
