using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Input;

/// <summary>
/// An on-screen button of the virtual input: a pointer held down on the picture of the <see cref="ScreenTexture"/>
/// on the same object holds the button named <see cref="ButtonName"/>. The front end feeds it; the game only reads
/// the name.
/// </summary>
public sealed class TouchButton : Component
{
    /// <summary>The named button it holds ("Shoot", "Sneak" ...).</summary>
    public string ButtonName { get; set; } = "";
}
