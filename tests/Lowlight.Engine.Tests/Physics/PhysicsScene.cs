/*
 * Creates one named scene object per call with a collider, character body or nav floor on it, and
 * returns the component so that a test can go on changing it. A box or sphere is placed by its
 * middle, a capsule by its foot, and Body builds on Capsule. Two components serve the tests during
 * play: TriggerLog records trigger calls in the order they arrive, and MotionDriver feeds a
 * CharacterBody each frame.
 */
using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>Small builders for physics and navigation fixture scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false, int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // The object is posed before the collider is added, so placing it is no move of an
        // existing collider; a static collider moved after the first step would be followed as a
        // moving one.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(Scene scene, string name, Vector3 position, float radius, float height, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Raises the shape by half its height so that it stands on the object's position: height
        // 1.8 puts the centre at 0.9 and the capsule spans 0 to 1.8.
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>A player-like body: capsule of radius 0.3 and height 1.8 standing on its pivot.</summary>
    public static CharacterBody Body(Scene scene, string name, Vector3 position, float radius = 0.3f)
    {
        var capsule = Capsule(scene, name, position, radius, 1.8f);
        return capsule.SceneObject.AddComponent<CharacterBody>();
    }

    /// <summary>
    /// The name is fixed, so two floors in one scene cannot be told apart by name; keep the
    /// returned component instead.
    /// </summary>
    public static NavFloor Floor(Scene scene, Vector3 center, float width, float depth)
    {
        var obj = scene.CreateObject("floor");
        obj.Transform.Position = center;
        var floor = obj.AddComponent<NavFloor>();
        // The second component holds the depth, although Vector2 calls it Y.
        floor.Size = new Vector2(width, depth);
        return floor;
    }
}

/// <summary>Writes every trigger call its object gets, as "enter other", "stay other", "leave other".</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Calls = new();
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("stay " + other.Name);
    protected internal override void OnTriggerLeave(Collider other) => Calls.Add("leave " + other.Name);

    /// <summary>
    /// Matches the whole text, so "stay box" does not count "stay box2".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Hands a body a displacement every frame, as an animation's root motion would.</summary>
internal sealed class MotionDriver : Component
{
    public Vector3 VelocityPerSecond;
    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: 2 m/s over 0.02 s
    /// adds 0.04 m. The object must carry a CharacterBody by the time its frames run.
    /// </summary>
    protected internal override void OnFrame() => GetComponent<CharacterBody>()!.AddMotion(VelocityPerSecond * Time.DeltaTime);
}
