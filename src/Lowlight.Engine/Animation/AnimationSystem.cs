namespace Lowlight.Engine;

/// <summary>Evaluates the scene's animators once per frame: transitions, state time, behaviours, curves, root motion, IK.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Evaluate(float frameSeconds)
    {
    }
}
