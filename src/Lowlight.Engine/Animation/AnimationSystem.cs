using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Animation;

/// <summary>Evaluates the scene's animators once per frame: transitions, state time, behaviours, curves, root motion, IK.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> animators = new();
    bool anyRemoved;

    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The animators created in this scene, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => anyRemoved = true;

    internal void Evaluate(float frameSeconds)
    {
        if (anyRemoved)
        {
            anyRemoved = false;
            animators.RemoveAll(static a => a.IsDestroyed);
        }
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = animators[i];
            if (!animator.IsActiveAndEnabled) continue;
            animator.Evaluate(frameSeconds);
            RootMotionPass(animator);
            IKPass(animator);
        }
    }

    /// <summary>Hands the motion to the object's own handler; without one it moves the body, or else the transform.</summary>
    void RootMotionPass(Animator animator)
    {
        var obj = animator.SceneObject;
        if (Scene.SendRootMotion(obj) || !animator.ApplyRootMotion) return;
        var body = obj.GetComponent<CharacterBody>();
        if (body != null)
        {
            body.AddMotion(animator.DeltaPosition);
            body.AddRotation(animator.DeltaRotation);
            return;
        }
        var transform = obj.Transform;
        if (animator.DeltaPosition != System.Numerics.Vector3.Zero) transform.Position += animator.DeltaPosition;
        if (!animator.DeltaRotation.IsIdentity) transform.Rotation = animator.RootRotation;
    }

    void IKPass(Animator animator)
    {
        var count = animator.LayerCount;
        for (var layer = 0; layer < count; layer++)
            if (animator.IsIKLayer(layer)) Scene.SendAnimatorIK(animator.SceneObject, layer);
    }
}
