using Lowlight.Engine.Audio;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Game.Core;

namespace Lowlight.Game.Menus;

/// <summary>
/// A menu button that moves the menu camera to another screen: finds the camera at creation and keeps it; a press
/// plays the click and makes the move.
/// </summary>
public abstract class MenuCameraButton : Component
{
    MenuCameraMovement cameraScript = null!;
    AudioSource click = null!;

    protected override void OnCheckScene(SceneCheck check)
    {
        cameraScript = check.Tagged<MenuCameraMovement>(Tags.menuCamera);
        click = MenuPress.Check(check, this);
    }

    protected override void OnPress()
    {
        click.Play();
        MenuPress.Pressed(this);
        Move(cameraScript);
    }

    protected abstract void Move(MenuCameraMovement camera);
}

/// <summary>Title to the first level-select screen; also sets the time scale back to 1 when the menu is built.</summary>
public sealed class StartButtonScript : MenuCameraButton
{
    protected override void OnCreate()
    {
        // The menu may be entered from a paused or completed level, both at time scale 0.
        Time.TimeScale = 1f;
    }

    protected override void Move(MenuCameraMovement camera) => camera.MoveToLevelScreen();
}

/// <summary>To the instructions screen.</summary>
public sealed class HowToButtonScript : MenuCameraButton
{
    protected override void Move(MenuCameraMovement camera) => camera.MoveToInstruct();
}

/// <summary>Back to the title screen.</summary>
public sealed class BackButtonScript : MenuCameraButton
{
    protected override void Move(MenuCameraMovement camera) => camera.MoveBack();
}

/// <summary>From the second level-select screen back to the first.</summary>
public sealed class BackButtonScript2 : MenuCameraButton
{
    protected override void Move(MenuCameraMovement camera) => camera.MoveToLevelScreen();
}

/// <summary>To the second level-select screen.</summary>
public sealed class MoreLvls : MenuCameraButton
{
    protected override void Move(MenuCameraMovement camera) => camera.MoveToSecondLevelScreen();
}
