using System.Reflection;
using Lowlight.Engine.Animation;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// The classes that content files name (components, state behaviours), by their simple name. Each game host has
/// one, shared with the content library it reads from: the engine's own classes are in it from the start, and each
/// module adds its assembly when it installs itself. An assembly is read once, when it is added: every public
/// concrete component and state-behaviour class in it is filed then, so a new class needs no registration of its own.
/// </summary>
/// <remarks>
/// Two classes of one kind with one simple name cannot both be named by content: a file that names such a name fails
/// to load with both classes named, rather than getting whichever was found first.
/// </remarks>
public sealed class TypeCatalog
{
    static readonly Type[] kinds = [typeof(Component), typeof(StateBehaviour)];

    readonly Lock gate = new();
    readonly HashSet<Assembly> assemblies = new();
    readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    /// <summary>A catalog holding the engine's own classes.</summary>
    public TypeCatalog() => Add(typeof(TypeCatalog).Assembly);

    /// <summary>Files the assembly's public concrete component and state-behaviour classes; a second call does nothing.</summary>
    public void Add(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            foreach (var type in assembly.GetExportedTypes())
            {
                if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters) continue;
                if (!Array.Exists(kinds, kind => kind.IsAssignableFrom(type))) continue;
                if (!byName.TryGetValue(type.Name, out var list)) byName[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
        }
    }

    /// <summary>
    /// The class of that simple name that derives from <typeparamref name="TBase"/>, or null when there is none. When
    /// more than one does, throws the exception <paramref name="clash"/> makes from a message naming all of them.
    /// </summary>
    public Type? Find<TBase>(string name, Func<string, Exception> clash) => Find(typeof(TBase), name, clash);

    public Type? Find(Type baseType, string name, Func<string, Exception> clash)
    {
        Type? found = null;
        List<Type>? all = null;
        lock (gate)
        {
            if (!byName.TryGetValue(name, out var list)) return null;
            foreach (var type in list)
            {
                if (!baseType.IsAssignableFrom(type)) continue;
                if (found == null) found = type;
                else (all ??= [found]).Add(type);
            }
        }
        if (all == null) return found;
        var names = all.Select(t => t.FullName ?? t.Name).Order(StringComparer.Ordinal);
        throw clash($"'{name}' names more than one {baseType.Name} class ({string.Join(", ", names)}); rename all but one");
    }
}
