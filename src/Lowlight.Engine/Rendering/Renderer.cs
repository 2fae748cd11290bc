using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Rendering;

/// <summary>Anything that draws its object (a shape, a person, a beam); it is drawn only while enabled.</summary>
public abstract class Renderer : Component
{
}
