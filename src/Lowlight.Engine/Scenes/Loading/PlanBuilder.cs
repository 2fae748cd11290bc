/*
 * Turns checked object plans into scene objects in two passes. Build creates an object, its
 * components and then its children, sets the plain values, and records which object each plan
 * became and which plan each component came from. AssignReferences must follow the last Build
 * call, because it looks planned targets up in those records; this lets a reference point at an
 * object that is built later than its holder. Made lists the components with their file places.
 */
namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// Builds checked plans into a scene: objects, components with their code defaults, then the file's values; then,
/// once every object exists, the references. Creation calls are left to the scene (going live, or EndBuild).
/// </summary>
internal sealed class PlanBuilder
{
    readonly Scene scene;
    /// <summary>
    /// Filled for child plans as well as roots. Target indexes it directly, so a planned target
    /// that was never built throws KeyNotFoundException.
    /// </summary>
    readonly Dictionary<ObjectPlan, SceneObject> built = new();
    readonly List<(Component Component, ComponentPlan Plan)> made = new();

    public PlanBuilder(Scene scene) => this.scene = scene;

    /// <summary>Root objects built so far, also after a failure (to take them away again).</summary>
    public List<SceneObject> Roots { get; } = new();

    public SceneObject Build(ObjectPlan plan) => Build(plan, null);

    SceneObject Build(ObjectPlan plan, SceneObject? parent)
    {
        var obj = scene.CreateObject(plan.Name, parent);
        // Recorded before values are set, so a setter that throws further down still leaves the
        // root in Roots for the caller to remove.
        if (parent == null) Roots.Add(obj);
        built[plan] = obj;
        obj.Tag = plan.Tag;
        obj.Layer = plan.Layer;
        obj.Transform.LocalPosition = plan.Position;
        obj.Transform.LocalRotation = plan.Rotation;
        obj.Transform.LocalScale = plan.Scale;

        foreach (var componentPlan in plan.Components)
        {
            var component = (Component)Activator.CreateInstance(componentPlan.Type)!;
            obj.AddComponent(component);
            made.Add((component, componentPlan));
            foreach (var assignment in componentPlan.Assignments.Values)
                if (assignment is ValueAssignment value) Set(component, assignment, value.Value);
        }
        foreach (var child in plan.Children) Build(child, obj);
        if (!plan.Active) obj.SetActive(false);
        return obj;
    }

    /// <summary>Every component built, with where its file writes it, in build order.</summary>
    public IReadOnlyList<(Component Component, string File, string JsonPath)> Made()
    {
        var list = new List<(Component, string, string)>(made.Count);
        foreach (var (component, plan) in made) list.Add((component, plan.File, plan.JsonPath));
        return list;
    }

    public void AssignReferences()
    {
        foreach (var (component, plan) in made)
            foreach (var assignment in plan.Assignments.Values)
                if (assignment is ReferenceAssignment reference) Set(component, assignment, Value(reference));
    }

    object? Value(ReferenceAssignment reference)
    {
        var entries = reference.Entries;
        // A single reference has exactly one entry, even for a JSON null, so index 0 exists.
        if (reference.Shape == ReferenceShape.Single) return Target(entries[0], reference.ElementType);
        var targets = new object?[entries.Count];
        for (var i = 0; i < entries.Count; i++) targets[i] = Target(entries[i], reference.ElementType);
        return ValueReader.Collection(reference.ElementType, reference.Shape == ReferenceShape.Array, targets);
    }

    object? Target(ReferenceEntry entry, Type type)
    {
        // An entry with a null path has neither target and yields null, which is then assigned
        // over the component's default.
        var obj = entry.PlannedTarget != null ? built[entry.PlannedTarget] : entry.LiveTarget;
        if (obj == null) return null;
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        // The first matching component in the object's order wins, and a subclass of the wanted
        // type matches too.
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    static void Set(Component component, Assignment assignment, object? value)
    {
        // These three exception types gain the file and JSON path of the value; others pass
        // through unchanged.
        try { assignment.Member.Set(component, value); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            throw new ContentException(assignment.File, assignment.JsonPath, $"{component.GetType().Name}.{assignment.Member.Name} refused the value: {e.Message}", e);
        }
    }
}
