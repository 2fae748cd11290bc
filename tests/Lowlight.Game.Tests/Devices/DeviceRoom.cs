using System.Numerics;
using Lowlight.Game.Tests.Enemies;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Devices;

/// <summary>
/// Device rooms built by code on the guard room's floor: content's device templates placed by hand, a player that is
/// moved by setting its position between frames, and stand-ins for guards' bodies.
/// </summary>
public static class DeviceRoom
{
    /// <summary>One physics step per frame, so "each physics step" can be asserted frame by frame.</summary>
    public const double StepSeconds = 0.02;

    /// <summary>Far from every device of every room here.</summary>
    public static readonly Vector3 Away = new(-15f, 0f, -15f);

    public static GameFixture Level(Vector3 playerAt, Action<Scene> build, bool catchComponentErrors = false) =>
        new(catchComponentErrors, new TestLevel
        {
            PlayerPosition = playerAt,
            Extra = scene =>
            {
                GuardRoom.Floor(scene);
                var capsule = scene.Find("player")!.GetComponent<CapsuleCollider>()!;
                capsule.Center = new Vector3(0f, 1f, 0f);
                capsule.Radius = 0.3f;
                build(scene);
            },
        }.Build);

    /// <summary>A copy of a content template, named, at a pose; Euler degrees as in scene files.</summary>
    public static SceneObject Place(Scene scene, string template, string name, Vector3 position, Vector3 eulerDegrees = default)
    {
        var asset = scene.Host.Content.Resolve<ObjectTemplate>(template);
        var rotation = Quaternion.CreateFromYawPitchRoll(
            eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, eulerDegrees.Z * MathF.PI / 180f);
        var obj = scene.Spawn(asset, position, rotation);
        obj.Name = name;
        return obj;
    }

    /// <summary>
    /// Something a device may meet that is not the player: a kinematic object (so that triggers follow it) with one
    /// collider of the given kind and a tag. A capsule tagged "Enemy" is what a guard's body is to a door.
    /// </summary>
    public static SceneObject Body(Scene scene, string name, string tag, string collider, Vector3 position)
    {
        var body = scene.CreateObject(name);
        body.Tag = tag;
        body.Transform.Position = position;
        body.AddComponent<KinematicBody>();
        switch (collider)
        {
            case "capsule":
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 0.95f, 0f);
                capsule.Radius = 0.3f;
                capsule.Height = 1.9f;
                break;
            case "box": body.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f); break;
            case "sphere trigger":
                var sphere = body.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                sphere.Radius = 3f;
                break;
            default: throw new ArgumentException(collider);
        }
        return body;
    }

    public static void MoveTo(this GameFixture game, string name, Vector3 position) =>
        game.Object(name).Transform.Position = position;

    /// <summary>Frames of exactly one physics step each.</summary>
    public static void Steps(this GameFixture game, int count = 1) => game.Step(count, StepSeconds);

    public static LastPlayerSighting Alarm(this GameFixture game) => game.WithTag<LastPlayerSighting>(Tags.gameController);
}

/// <summary>The device fixture scenes of content/scenes/fixtures, built by the game's own scene loader.</summary>
public static class DeviceFixtures
{
    /// <summary>The fixture, then <paramref name="extra"/> on the built scene before it goes live.</summary>
    public static GameFixture Load(string name, Action<Scene>? extra = null, bool catchComponentErrors = false) =>
        new(catchComponentErrors, scene =>
        {
            new JsonSceneSource(scene.Host.Content).BuildFile(scene, scene.Host.Content.PathOf($"scenes/fixtures/{name}.json"));
            extra?.Invoke(scene);
        });
}
