using System.Runtime.CompilerServices;
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// How calls reach components: the per-hook lists of the frame phases and the calls to one object (triggers, presses,
/// the animator passes) are delivered here, all behind one error guard; which components a hook reaches is in
/// <see cref="ComponentHookTable.ReachSwitchedOff"/>.
/// </summary>
public sealed partial class Scene
{
    public void SendTriggerEnter(SceneObject target, Collider other) => DeliverToObject(target, new TriggerEnterCall(other));
    public void SendTriggerStay(SceneObject target, Collider other) => DeliverToObject(target, new TriggerStayCall(other));
    public void SendTriggerLeave(SceneObject target, Collider other) => DeliverToObject(target, new TriggerLeaveCall(other));

    /// <summary>
    /// A leave call to a trigger object that has gone inactive since its pairs ended, so that whatever it counted on
    /// entry is taken back before it comes back; destroyed components get nothing.
    /// </summary>
    internal void SendTriggerLeaveWhileInactive(SceneObject target, Collider other) =>
        DeliverToObject(target, new TriggerLeaveCall(other), evenInactive: true);

    public void SendPress(SceneObject target) => DeliverToObject(target, new PressCall());

    /// <summary>Whether a press sent to the object now would reach a component that answers it.</summary>
    public static bool TakesPress(SceneObject target) => ObjectHas(target, ComponentHooks.Press);

    /// <summary>Calls every enabled root-motion handler on the object; false when the object has none.</summary>
    public bool SendRootMotion(SceneObject target)
    {
        if (!ObjectHas(target, ComponentHooks.RootMotion)) return false;
        DeliverToObject(target, new RootMotionCall());
        return true;
    }

    public void SendAnimatorIK(SceneObject target, int layer) => DeliverToObject(target, new AnimatorIKCall(layer));

    internal static bool ObjectHas(SceneObject target, ComponentHooks hook)
    {
        if ((target.Hooks & hook) == 0 || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        // Indexed rather than foreach: the animator passes ask this for every animated object each frame.
        var takers = (hook & ~SceneObject.ObjectCallHooks) == 0 ? target.ObjectCallTakers : null;
        if (takers != null)
        {
            for (var k = 0; k < takers.Length; k++)
                if ((takers[k].Hooks & hook) != 0 && ReachesOnObject(takers[k], hook)) return true;
        }
        var list = target.ComponentList;
        for (var i = takers != null ? target.TakersOf : 0; i < list.Count; i++)
            if ((list[i].Hooks & hook) != 0 && ReachesOnObject(list[i], hook)) return true;
        return false;
    }

    /// <summary>Whether a hook delivered through a per-hook list reaches the component now.</summary>
    static bool Reaches(Component c, ComponentHooks hook) => ReachesOnObject(c, hook) && c.SceneObject.ActiveInHierarchy;

    /// <summary>Whether a hook reaches the component of an object already found fit for the call.</summary>
    static bool ReachesOnObject(Component c, ComponentHooks hook) =>
        !c.IsDestroyed && (c.Enabled || (ComponentHookTable.ReachSwitchedOff & hook) != 0);

    /// <summary>
    /// One pass over a per-hook list, in creation order. Components added during the pass wait for the next one.
    /// </summary>
    void DeliverToList<TCall>(List<Component> list, TCall call) where TCall : struct, IHookCall
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (Reaches(c, TCall.Hook)) Guarded(c, call);
        }
    }

    /// <summary>
    /// The hook to every component of the object that overrides it and that it reaches, in order. The object is judged
    /// once, before the first call; each component just before its own.
    /// </summary>
    void DeliverToObject<TCall>(SceneObject target, TCall call, bool evenInactive = false) where TCall : struct, IHookCall
    {
        if ((target.Hooks & TCall.Hook) == 0 || target.IsDestroyed || (!evenInactive && !target.ActiveInHierarchy)) return;
        var from = 0;
        if ((TCall.Hook & ~SceneObject.ObjectCallHooks) == 0)
        {
            // Taken before the first call: a component added by a call is not in it, and is reached below.
            var takers = target.ObjectCallTakers;
            from = target.TakersOf;
            for (var k = 0; k < takers.Length; k++)
            {
                var c = takers[k];
                if ((c.Hooks & TCall.Hook) != 0 && ReachesOnObject(c, TCall.Hook)) Guarded(c, call);
            }
        }
        // Indexed: a call may add a component to this object, which then gets the call too.
        var list = target.ComponentList;
        for (var i = from; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & TCall.Hook) != 0 && ReachesOnObject(c, TCall.Hook)) Guarded(c, call);
        }
    }

    /// <summary>A lifecycle call to one component, if its class overrides the hook; the caller judged the moment.</summary>
    void Deliver<TCall>(Component c, TCall call) where TCall : struct, IHookCall
    {
        if ((c.Hooks & TCall.Hook) != 0) Guarded(c, call);
    }

    /// <summary>
    /// The one error guard around game code: with <see cref="HostOptions.CatchComponentErrors"/> a fault is logged
    /// (once per place and kind) and the game goes on; without it the fault propagates to whoever runs the frame.
    /// </summary>
    /// <remarks>Never inlined: a try block inlined into a delivery loop keeps the loop's locals out of registers.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void Guarded<TCall>(Component c, in TCall call) where TCall : struct, IComponentCall
    {
        try { call.Call(c); }
        catch (Exception e) when (Host.Options.CatchComponentErrors) { Host.ReportComponentError(c, e); }
    }
}
