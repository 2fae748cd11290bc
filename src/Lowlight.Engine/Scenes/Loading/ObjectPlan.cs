using System.Numerics;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// One object of a scene or template, read and checked but not yet built: everything in it is known to be valid,
/// so building it cannot fail half-way.
/// </summary>
internal sealed class ObjectPlan
{
    /// <param name="instanceRoot">The template instance the object is part of; null outside templates.</param>
    /// <param name="isInstanceRoot">The object is the root of a template instance of its own.</param>
    public ObjectPlan(string name, ObjectPlan? instanceRoot, bool isInstanceRoot = false)
    {
        Name = name;
        InstanceRoot = isInstanceRoot ? this : instanceRoot;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = SceneObject.DefaultTag;
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();
    /// <summary>The root of the template instance this object belongs to (itself for that root), or null.</summary>
    public ObjectPlan? InstanceRoot { get; }

    public ObjectPlan? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.Children.Find(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    public bool HasComponent(Type type) => Components.Exists(c => type.IsAssignableFrom(c.Type));
}

/// <summary>A component to construct, with the values and references to give it, keyed by member name.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, string file, string jsonPath)
    {
        Type = type;
        File = file;
        JsonPath = jsonPath;
    }

    public Type Type { get; }
    /// <summary>Where the component is written: its scene or template file and JSON path.</summary>
    public string File { get; }
    public string JsonPath { get; }
    /// <summary>In file order; a later override of the same member replaces the earlier entry.</summary>
    public Dictionary<string, Assignment> Assignments { get; } = new();
}

internal abstract record Assignment(ComponentMember Member, string File, string JsonPath);

internal sealed record ValueAssignment(ComponentMember Member, string File, string JsonPath, object? Value)
    : Assignment(Member, File, JsonPath);

/// <summary>One object path, or a list of them, to look up once every object of the build exists.</summary>
internal sealed record ReferenceAssignment(
    ComponentMember Member, string File, string JsonPath, ObjectPlan Owner, Type ElementType, ReferenceShape Shape,
    IReadOnlyList<ReferenceEntry> Entries)
    : Assignment(Member, File, JsonPath);

internal enum ReferenceShape { Single, Array, List }

/// <summary>A path as written (null for a JSON null) and where it stands in the file.</summary>
internal sealed record ReferenceEntry(string? Path, string JsonPath)
{
    /// <summary>Set by the check: the planned object or the live object that the path names.</summary>
    public ObjectPlan? PlannedTarget { get; set; }
    public SceneObject? LiveTarget { get; set; }
}
