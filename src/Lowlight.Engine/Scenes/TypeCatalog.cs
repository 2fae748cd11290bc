using System.Collections.Concurrent;
using System.Reflection;

namespace Lowlight.Engine;

/// <summary>
/// Finds the classes that content files name (components, state behaviours) by their simple name, in the engine and
/// in every assembly added here or loaded into the process. Names are resolved once, at load.
/// </summary>
public static class TypeCatalog
{
    static readonly ConcurrentDictionary<Assembly, byte> assemblies = new();
    static readonly ConcurrentDictionary<(Type, string), Type?> cache = new();

    static TypeCatalog() => AddAssembly(typeof(TypeCatalog).Assembly);

    public static void AddAssembly(Assembly assembly)
    {
        if (assemblies.TryAdd(assembly, 0)) cache.Clear();
    }

    /// <summary>The concrete class of that simple name that derives from <typeparamref name="TBase"/>, or null.</summary>
    public static Type? Find<TBase>(string name) => Find(typeof(TBase), name);

    public static Type? Find(Type baseType, string name)
    {
        if (cache.TryGetValue((baseType, name), out var known) && known != null) return known;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (!assembly.IsDynamic && assembly.GetReferencedAssemblies().Any(a => a.Name == typeof(TypeCatalog).Assembly.GetName().Name))
                AddAssembly(assembly);
        Type? found = null;
        foreach (var assembly in assemblies.Keys.OrderBy(a => a.FullName, StringComparer.Ordinal))
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
                if (type.Name == name && !type.IsAbstract && baseType.IsAssignableFrom(type))
                {
                    found = type;
                    break;
                }
            if (found != null) break;
        }
        cache[(baseType, name)] = found;
        return found;
    }
}
