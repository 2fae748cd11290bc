namespace Lowlight.Engine;

/// <summary>Tweens of one scene; they run on real time, so they go on while the time scale is 0.</summary>
public sealed class TweenSystem
{
    internal TweenSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Step(float realSeconds)
    {
    }
}
