using System.Numerics;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>
/// The menu camera: jumps, in the frame of the press, between the title screen (where the scene puts it), the two
/// level-select screens and the instructions screen. Only its position changes, so every panel is seen from the
/// direction it was built to be seen from.
/// </summary>
public sealed class MenuCameraMovement : Component
{
    const string LevelPosTag = "LevelPos";
    const string InstructPosTag = "InstructPos";
    /// <summary>The second level-select panel has no marker of its own; it stands here in every menu scene.</summary>
    static readonly Vector3 SecondLevelScreenPos = new(49f, 6f, -14f);

    Vector3 levelPos;
    Vector3 startPos;
    Vector3 instructPos;
    SceneObject levelPosObject = null!;
    SceneObject instructPosObject = null!;

    /// <summary>The screen of the last move (the title until one is made): what the trace reports.</summary>
    public MenuScreen Screen { get; private set; } = MenuScreen.Title;

    protected override void OnCheckScene(SceneCheck check)
    {
        // One each: a second marker or camera would be found in its place or never.
        levelPosObject = check.TaggedOnce(LevelPosTag);
        instructPosObject = check.TaggedOnce(InstructPosTag);
        check.TaggedOnce(Tags.menuCamera);
    }

    protected override void OnCreate()
    {
        // Read once: a marker moved later changes nothing.
        levelPos = levelPosObject.Transform.Position;
        startPos = Transform.Position;
        instructPos = instructPosObject.Transform.Position;
    }

    public void MoveToLevelScreen() => MoveTo(levelPos, MenuScreen.FirstLevelSelect);

    public void MoveToSecondLevelScreen() => MoveTo(SecondLevelScreenPos, MenuScreen.SecondLevelSelect);

    public void MoveToInstruct() => MoveTo(instructPos, MenuScreen.Instructions);

    public void MoveBack() => MoveTo(startPos, MenuScreen.Title);

    // No easing: no frame ever shows the camera between two panels.
    void MoveTo(Vector3 target, MenuScreen screen)
    {
        Transform.Position = target;
        Screen = screen;
    }
}
