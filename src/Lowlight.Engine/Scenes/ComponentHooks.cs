using System.Collections.Concurrent;
using System.Reflection;

namespace Lowlight.Engine;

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
}

internal static class ComponentHookTable
{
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
