namespace Lowlight.Engine.Platform;

/// <summary>
/// What the modules installed on a host keep for its run, one object of each type: a module's run-wide state lives
/// here, beside the host it belongs to, so that two hosts in one process never share it.
/// </summary>
public sealed class HostModules
{
    readonly Dictionary<Type, object> items = new();

    /// <summary>The host's object of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (items.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        items[typeof(T)] = made;
        return made;
    }
}
