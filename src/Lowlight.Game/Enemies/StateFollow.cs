using Lowlight.Engine.Animation;

namespace Lowlight.Game.Enemies;

/// <summary>
/// Sits on a guard's looping firing state and makes "Shot" follow its playback: 0 on entry, the fraction of the
/// current loop while it plays, 1 on leaving, so that leaving always closes an open firing cycle.
/// </summary>
public sealed class StateFollow : StateBehaviour
{
    // Computed here rather than taken from HashIDs: a state behaviour sits on no scene object.
    readonly int shotFloat = AnimatorId.Of("Shot");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) =>
        animator.SetFloat(shotFloat, 0f);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) =>
        animator.SetFloat(shotFloat, state.NormalizedTime - MathF.Floor(state.NormalizedTime));

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) =>
        animator.SetFloat(shotFloat, 1f);
}
