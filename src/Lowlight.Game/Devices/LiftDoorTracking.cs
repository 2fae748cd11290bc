using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Devices;

/// <summary>
/// The lift car's inner doors: they follow the outer doors along world x, or slide back to where the scene placed
/// them (closed). Only x changes, so inner doors that ride in the rising car keep their height in it.
/// </summary>
public sealed class LiftDoorTracking : Component
{
    public const string LeftOuterName = "door_exit_outer_left_001";
    public const string RightOuterName = "door_exit_outer_right_001";
    public const string LeftInnerName = "door_exit_inner_left_001";
    public const string RightInnerName = "door_exit_inner_right_001";

    /// <summary>Per second: each frame closes doorSpeed x frame time of the remaining gap, so the doors never overshoot.</summary>
    [Range(0f, 100f)]
    public float doorSpeed = 7f;

    Transform leftOuterDoor = null!;
    Transform rightOuterDoor = null!;
    Transform leftInnerDoor = null!;
    Transform rightInnerDoor = null!;
    float leftClosedPosX;
    float rightClosedPosX;

    protected override void OnCheckScene(SceneCheck check)
    {
        leftOuterDoor = Door(check, LeftOuterName);
        rightOuterDoor = Door(check, RightOuterName);
        leftInnerDoor = Door(check, LeftInnerName);
        rightInnerDoor = Door(check, RightInnerName);
    }

    static Transform Door(SceneCheck check, string name) =>
        check.Found(check.Scene.Find(name)?.Transform, $"needs an active object named \"{name}\" (one lift per level)");

    protected override void OnCreate()
    {
        // The scene places the inner doors closed.
        leftClosedPosX = leftInnerDoor.Position.X;
        rightClosedPosX = rightInnerDoor.Position.X;
    }

    public void DoorFollowing() => MoveDoors(leftOuterDoor.Position.X, rightOuterDoor.Position.X);

    public void CloseDoors() => MoveDoors(leftClosedPosX, rightClosedPosX);

    void MoveDoors(float newLeftXTarget, float newRightXTarget)
    {
        var t = MathF.Min(doorSpeed * Time.DeltaTime, 1f);
        Slide(leftInnerDoor, newLeftXTarget, t);
        Slide(rightInnerDoor, newRightXTarget, t);
    }

    static void Slide(Transform door, float targetX, float t)
    {
        var at = door.Position;
        door.Position = at with { X = at.X + (targetX - at.X) * t };
    }
}
