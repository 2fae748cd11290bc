using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations;
using System.Reflection;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>A public field or settable property of a component class that a content file may set by name.</summary>
internal sealed class ComponentMember
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, ComponentMember>> cache = new();

    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    ComponentMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        Range = field.GetCustomAttribute<RangeAttribute>();
    }

    ComponentMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Range = property.GetCustomAttribute<RangeAttribute>();
    }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>The values a file may give it (each axis of a vector), when the class says; null takes any.</summary>
    public RangeAttribute? Range { get; }

    public void Set(object target, object? value)
    {
        try
        {
            if (field != null) field.SetValue(target, value);
            else property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // A setter that refuses the value (a layer out of range ...): report its own message.
            throw e.InnerException;
        }
    }

    /// <summary>
    /// The member of that exact name; a PascalCase property may also be written in lowerCamelCase ("clip" for Clip).
    /// </summary>
    public static ComponentMember? Find(Type type, string name)
    {
        var members = cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(name, out var member)) return member;
        if (name.Length > 0 && char.IsLower(name[0])
            && members.TryGetValue(char.ToUpperInvariant(name[0]) + name[1..], out member) && member.property != null)
            return member;
        return null;
    }

    static Dictionary<string, ComponentMember> Collect(Type type)
    {
        var members = new Dictionary<string, ComponentMember>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, new ComponentMember(f));
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                members.TryAdd(p.Name, new ComponentMember(p));
        return members;
    }
}
