using Lowlight.Engine.Input;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Time;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// A piece of behaviour or engine state that belongs to one <see cref="SceneObject"/> for its whole life.
/// </summary>
/// <remarks>
/// The engine calls a hook only on classes that override it; it keeps one list per hook, in creation order.
/// The lifecycle, frame by frame:
/// <list type="number">
/// <item><c>OnCreate</c>: once, when the scene is loaded (after code defaults and the scene's values are set and
/// references resolved) or at once when the object is spawned during play; only for components of active objects.
/// All creation calls of a scene run before any other call of that scene. Their order among components is not defined.</item>
/// <item><c>OnEnabled</c>: right after <c>OnCreate</c>, and each time the component or its object becomes enabled and active.
/// <c>OnDisabled</c> each time it stops being so.</item>
/// <item><c>OnStart</c>: once, just before the component's first <c>OnFrame</c>, if it is enabled then.</item>
/// <item>Per frame: input is latched; physics steps run (<c>OnPhysicsStep</c>, bodies move, then the trigger calls
/// <c>OnTriggerEnter/Stay/Leave</c>); then <c>OnStart</c>/<c>OnFrame</c>; the animators evaluate (state behaviours,
/// <c>OnRootMotion</c>, <c>OnAnimatorIK</c>); navigation agents move; then <c>OnAfterFrame</c>, tweens, deferred destroys
/// and a requested scene load.</item>
/// <item><c>OnDestroyed</c>: when the object is destroyed, also when its scene is unloaded.</item>
/// </list>
/// Per-frame and physics calls go only to enabled components of active objects. Trigger, press, root-motion and IK
/// calls go to the components of the object concerned while it is active; trigger, press and app-pause calls reach
/// its switched-off components too, root-motion and IK calls only its enabled ones. Within one kind of call the order is the
/// creation order, so runs repeat exactly; game code must not rely on any order among components.
/// </remarks>
public abstract class Component
{
    bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal ComponentHooks Hooks;
    internal bool Created;
    /// <summary>Whether the scene check has asked this component what it relies on.</summary>
    internal bool Checked;
    internal bool Started;
    internal bool IsDestroyed;
    /// <summary>Whether OnEnabled has been delivered without a matching OnDisabled.</summary>
    internal bool EnabledDelivered;

    /// <summary>A disabled component gets no per-frame or physics-step calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Scene.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The one object whose colliders this component's trigger calls are about (a guard's eyes care for the player
    /// alone), or null for any collider. While every component of an object that takes trigger calls names the same
    /// object, the object's trigger volumes are paired with that object's colliders only, and the pairs nobody there
    /// listens to are never made: no enter, stay or leave call for them. Read at each physics step, so a change ends
    /// the old partner's pairs (leave calls) and enters the new one's in the next step.
    /// </summary>
    protected internal SceneObject? TriggerPartner { get; protected set; }

    /// <summary>Frame clock of the running game: frame time, time scale, real time.</summary>
    protected FrameClock Time => Scene.Host.Clock;
    protected VirtualInput Input => Scene.Host.Input;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>
    /// Once the scene (or a spawned copy) is built and before any creation call, also in the content check: name what
    /// this component's creation and later calls rely on (tagged objects, children, components, build indices) and
    /// keep what the check hands over, so that each dependency is stated once and a scene missing one fails to load
    /// with the file and place named. A component added by code during play is checked on its own before its
    /// creation call. Runs no game logic and changes nothing beyond the component's own fields.
    /// </summary>
    protected internal virtual void OnCheckScene(SceneCheck check) { }
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnPress() { }
    /// <summary>During the animator's IK pass, once per evaluation of each layer with IK on.</summary>
    protected internal virtual void OnAnimatorIK(int layer) { }
    /// <summary>During the animator's root-motion pass; a class that overrides it applies the motion itself.</summary>
    protected internal virtual void OnRootMotion() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
