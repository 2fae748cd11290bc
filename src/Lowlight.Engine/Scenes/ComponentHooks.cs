using System.Collections.Concurrent;
using System.Reflection;

namespace Lowlight.Engine.Scenes;

/// <summary>Which lifecycle hooks a component class overrides; found once per class.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Create = 1 << 0,
    Start = 1 << 1,
    Frame = 1 << 2,
    PhysicsStep = 1 << 3,
    AfterFrame = 1 << 4,
    Enabled = 1 << 5,
    Disabled = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerLeave = 1 << 9,
    Press = 1 << 10,
    AnimatorIK = 1 << 11,
    RootMotion = 1 << 12,
    AppPause = 1 << 13,
    Destroyed = 1 << 14,
    CheckScene = 1 << 15,
}

internal static class ComponentHookTable
{
    /// <summary>
    /// The hooks that reach a switched-off component (<see cref="Component.Enabled"/> false) of an active object: the
    /// calls about the object itself (a trigger touched it, it was pressed, the app paused). All others (per-frame work,
    /// physics steps, root motion, IK) go to enabled components only. Creation, enable, disable and destroy calls are
    /// not a matter of reach: they follow each component's own life (see <see cref="Scene"/>).
    /// </summary>
    public const ComponentHooks ReachSwitchedOff =
        ComponentHooks.TriggerEnter | ComponentHooks.TriggerStay | ComponentHooks.TriggerLeave | ComponentHooks.Press | ComponentHooks.AppPause;

    static readonly ConcurrentDictionary<Type, ComponentHooks> cache = new();

    static readonly (string Method, ComponentHooks Hook)[] hooks =
    [
        (nameof(Component.OnCreate), ComponentHooks.Create),
        (nameof(Component.OnStart), ComponentHooks.Start),
        (nameof(Component.OnFrame), ComponentHooks.Frame),
        (nameof(Component.OnPhysicsStep), ComponentHooks.PhysicsStep),
        (nameof(Component.OnAfterFrame), ComponentHooks.AfterFrame),
        (nameof(Component.OnEnabled), ComponentHooks.Enabled),
        (nameof(Component.OnDisabled), ComponentHooks.Disabled),
        (nameof(Component.OnTriggerEnter), ComponentHooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), ComponentHooks.TriggerStay),
        (nameof(Component.OnTriggerLeave), ComponentHooks.TriggerLeave),
        (nameof(Component.OnPress), ComponentHooks.Press),
        (nameof(Component.OnAnimatorIK), ComponentHooks.AnimatorIK),
        (nameof(Component.OnRootMotion), ComponentHooks.RootMotion),
        (nameof(Component.OnAppPause), ComponentHooks.AppPause),
        (nameof(Component.OnDestroyed), ComponentHooks.Destroyed),
        (nameof(Component.OnCheckScene), ComponentHooks.CheckScene),
    ];

    public static ComponentHooks For(Type type) => cache.GetOrAdd(type, Find);

    static ComponentHooks Find(Type type)
    {
        var found = ComponentHooks.None;
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var (name, hook) in hooks)
            foreach (var method in methods)
                if (method.Name == name && method.DeclaringType != typeof(Component)
                    && method.GetBaseDefinition().DeclaringType == typeof(Component))
                    found |= hook;
        return found;
    }
}
