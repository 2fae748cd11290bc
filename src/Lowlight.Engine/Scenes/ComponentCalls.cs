/*
 * Wraps each kind of call into game code in a small struct, so generic code can deliver any of
 * them without a delegate. A struct carries the call's arguments, if it has any, from its
 * construction on, and its Call passes them to the matching virtual method of the component it is
 * given. Hook names that method's entry in ComponentHooks. A new hook needs the virtual method, a
 * ComponentHooks value and a struct here that ties the two together.
 */
using Lowlight.Engine.Physics;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// One call into game code on behalf of a component. The scene makes every such call through its one error guard
/// (<see cref="Scene.Guarded{TCall}"/>); as a struct, each kind of call is compiled into the delivery loops directly.
/// </summary>
internal interface IComponentCall
{
    /// <summary>
    /// Catches nothing: an exception from game code goes on to the caller.
    /// </summary>
    void Call(Component c);
}

/// <summary>A call of one component hook; components whose class does not override the hook are passed over.</summary>
internal interface IHookCall : IComponentCall
{
    /// <summary>
    /// Static, so generic code can read it from the type argument without an instance. It must name
    /// the same hook that Call invokes, or components would be chosen by one hook and called on
    /// another.
    /// </summary>
    static abstract ComponentHooks Hook { get; }
}

internal readonly struct CreateCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Create;
    public void Call(Component c) => c.OnCreate();
}

/// <summary>
/// Neither reads nor sets Component.Started; calling once only is up to the caller.
/// </summary>
internal readonly struct StartCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Start;
    public void Call(Component c) => c.OnStart();
}

internal readonly struct FrameCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Frame;
    public void Call(Component c) => c.OnFrame();
}

internal readonly struct PhysicsStepCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.PhysicsStep;
    public void Call(Component c) => c.OnPhysicsStep();
}

internal readonly struct AfterFrameCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.AfterFrame;
    public void Call(Component c) => c.OnAfterFrame();
}

/// <summary>
/// Leaves Component.EnabledDelivered alone, so whoever delivers this or DisabledCall has to keep
/// that flag in step.
/// </summary>
internal readonly struct EnabledCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Enabled;
    public void Call(Component c) => c.OnEnabled();
}

internal readonly struct DisabledCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Disabled;
    public void Call(Component c) => c.OnDisabled();
}

/// <summary>
/// The collider is fixed at construction, so one value can serve several components in turn.
/// </summary>
internal readonly struct TriggerEnterCall(Collider other) : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.TriggerEnter;
    public void Call(Component c) => c.OnTriggerEnter(other);
}

internal readonly struct TriggerStayCall(Collider other) : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.TriggerStay;
    public void Call(Component c) => c.OnTriggerStay(other);
}

internal readonly struct TriggerLeaveCall(Collider other) : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.TriggerLeave;
    public void Call(Component c) => c.OnTriggerLeave(other);
}

internal readonly struct PressCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Press;
    public void Call(Component c) => c.OnPress();
}

internal readonly struct AnimatorIKCall(int layer) : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.AnimatorIK;
    public void Call(Component c) => c.OnAnimatorIK(layer);
}

internal readonly struct RootMotionCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.RootMotion;
    public void Call(Component c) => c.OnRootMotion();
}

/// <summary>
/// Serves both directions: true and false reach the same hook.
/// </summary>
internal readonly struct AppPauseCall(bool paused) : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.AppPause;
    public void Call(Component c) => c.OnAppPause(paused);
}

internal readonly struct DestroyedCall : IHookCall
{
    public static ComponentHooks Hook => ComponentHooks.Destroyed;
    public void Call(Component c) => c.OnDestroyed();
}
