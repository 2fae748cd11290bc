using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Input;

/// <summary>
/// The on-screen joystick of the virtual input: a pointer held on the picture of the <see cref="ScreenTexture"/> on
/// the same object sets the two named axes from its offset from the picture's centre, -1..1 at the picture's edge
/// (x right, y up). The front end feeds it.
/// </summary>
public sealed class TouchJoystick : Component
{
    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
}
