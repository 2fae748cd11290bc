namespace Lowlight.Engine.Animation;

/// <summary>Code that sits on one state of an animator controller; named by type in the controller's file.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    /// <summary>On every evaluation of the animator while the state plays.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
}
