namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// Finds the object that each reference of a set of plans names, before anything is built, so that a missing
/// reference fails the whole load. Paths are looked up first inside the owner's template instance, then among the
/// planned root objects, then among the root objects already in the scene.
/// </summary>
internal static class ReferenceCheck
{
    /// <param name="outsideOptional">Leave references that point outside their template instance unresolved
    /// (checking a template on its own, without the scene it will be placed in).</param>
    public static void Resolve(IReadOnlyList<ObjectPlan> roots, Scene? live, bool outsideOptional = false)
    {
        foreach (var plan in Walk(roots))
            foreach (var component in plan.Components)
                foreach (var assignment in component.Assignments.Values)
                    if (assignment is ReferenceAssignment reference)
                        foreach (var entry in reference.Entries)
                            ResolveEntry(reference, entry, roots, live, outsideOptional);
    }

    public static IEnumerable<ObjectPlan> Walk(IEnumerable<ObjectPlan> plans)
    {
        foreach (var plan in plans)
        {
            yield return plan;
            foreach (var child in Walk(plan.Children)) yield return child;
        }
    }

    static void ResolveEntry(ReferenceAssignment reference, ReferenceEntry entry, IReadOnlyList<ObjectPlan> roots, Scene? live, bool outsideOptional)
    {
        if (entry.Path == null) return;
        var path = entry.Path;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];

        var planned = reference.Owner.InstanceRoot?.FindPath(path);
        if (planned == null)
        {
            var root = roots.FirstOrDefault(r => r.Name == first);
            planned = root == null ? null : rest == null ? root : root.FindPath(rest);
        }
        SceneObject? existing = null;
        if (planned == null && live != null)
        {
            var root = live.Objects.FirstOrDefault(o => o.Parent == null && !o.IsDestroyed && o.Name == first);
            existing = root == null ? null : rest == null ? root : root.FindPath(rest);
        }

        if (planned == null && existing == null)
        {
            if (outsideOptional && reference.Owner.InstanceRoot != null) return;
            var where = reference.Owner.InstanceRoot != null ? $"inside the template instance '{reference.Owner.InstanceRoot.Name}' or " : "";
            throw new ContentException(reference.File, entry.JsonPath, $"no object '{path}' {where}among the scene's root objects");
        }

        var type = reference.ElementType;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var has = planned != null ? planned.HasComponent(type) : existing!.Components.Any(c => type.IsInstanceOfType(c) && !c.IsDestroyed);
            if (!has) throw new ContentException(reference.File, entry.JsonPath, $"'{path}' has no {type.Name} component");
        }
        entry.PlannedTarget = planned;
        entry.LiveTarget = existing;
    }
}
