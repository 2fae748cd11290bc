/*
 * Turns scene and template JSON into a checked tree of plans, without making any scene object.
 * PlanScene and PlanTemplate are the ways in; both end in PlanObject, which calls itself through
 * PlanList for children and through PlanInstance for template uses. A template use is planned from
 * the template's own JSON first, then the using entry's keys are laid over the result, and its
 * overrides come last. The stack of open templates and the object count are shared by the whole
 * recursion and stop self-use and runaway growth. References are only recorded here, for
 * ReferenceCheck to resolve once the whole tree is planned.
 */
using System.Numerics;
using System.Text.Json;
using Lowlight.Engine.Content;

namespace Lowlight.Engine.Scenes.Loading;

/// <summary>
/// Reads object entries of scene and template files into <see cref="ObjectPlan"/>s: the object keys, the
/// components with their values, template uses with their additions and overrides. Throws
/// <see cref="ContentException"/> at the first problem, naming the file and the JSON path.
/// </summary>
internal sealed class ObjectPlanner
{
    /// <summary>
    /// Key names are compared exactly, so "Name" is an unknown key where "name" is accepted.
    /// </summary>
    static readonly HashSet<string> objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Built from objectKeys, so it must stay declared below it: static fields are initialised in
    /// the order they are written.
    /// </summary>
    static readonly HashSet<string> useKeys = [.. objectKeys, "template", "overrides"];
    static readonly HashSet<string> sceneKeys = ["name", "objects"];

    /// <summary>Templates inside templates, counted from the scene (or the spawn): far deeper than any prop needs.</summary>
    public const int MaxTemplateDepth = 32;
    /// <summary>Objects one template instance may make, its nested templates included (templates multiply).</summary>
    public const int MaxObjectsPerInstance = 5000;
    /// <summary>Objects one scene file, or one spawn, may make in all.</summary>
    public const int MaxObjects = 20000;
    /// <summary>Object names and tags: paths, the trace and messages repeat them.</summary>
    public const int MaxNameLength = 64;

    readonly ContentLibrary content;
    readonly ValueReader values;
    /// <summary>
    /// A stack of template names, outermost first: Enter pushes and PlanInstance pops. It is empty
    /// while planning objects that stand outside any template, and entry 0 names the use that
    /// CountObject blames.
    /// </summary>
    readonly List<string> templatesInUse = new();
    /// <summary>
    /// Not reset between calls, so everything planned through one planner draws on the same
    /// MaxObjects budget. BuildDocument makes a new planner for each scene document.
    /// </summary>
    int objectCount;
    // Where the outermost template instance being planned is used, and how many objects there were before it.
    string instanceFile = "";
    string instancePath = "";
    int instanceStart;

    public ObjectPlanner(ContentLibrary content)
    {
        this.content = content;
        values = new ValueReader(content);
    }

    /// <summary>The root objects of a scene file's top-level object.</summary>
    public List<ObjectPlan> PlanScene(JsonElement json, string file)
    {
        // The kind must be checked first, since listing the keys of anything but an object throws
        // an exception that names no file or path.
        RequireKind(json, JsonValueKind.Object, file, "$", "a scene object { \"name\": ..., \"objects\": [...] }");
        CheckKeys(json, file, "$", sceneKeys);
        // Only the kind is checked, so an empty name passes. BuildDocument later calls GetString
        // on it, which would throw on a number or a list.
        if (json.TryGetProperty("name", out var name) && name.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "$.name", $"expected a string, found {JsonFiles.KindName(name.ValueKind)}");
        // A scene without "objects" is valid and gives an empty list.
        var roots = new List<ObjectPlan>();
        if (json.TryGetProperty("objects", out var objects))
            PlanList(objects, file, "$.objects", null, roots);
        return roots;
    }

    /// <summary>A fresh instance of the template: its own file's objects, unchanged.</summary>
    public ObjectPlan PlanTemplate(ObjectTemplate template) => PlanInstance(template, template.File, "$");

    /// <summary>An instance of the template, used at <paramref name="path"/> of <paramref name="file"/>; a template that uses itself fails there.</summary>
    ObjectPlan PlanInstance(ObjectTemplate template, string file, string path)
    {
        // Stays outside the try: when Enter throws it has pushed nothing, and the finally would
        // then remove the enclosing template's name instead.
        Enter(template, file, path);
        // From here on errors name the template's own file, with paths counted from its root, not
        // the place of use. No enclosing instance is passed, because the planned root becomes its
        // own InstanceRoot.
        try { return PlanObject(template.Root, template.File, "$", null, asInstanceRoot: true); }
        finally { templatesInUse.RemoveAt(templatesInUse.Count - 1); }
    }

    /// <summary>
    /// Plans one entry with all that lies below it. An entry with "template" starts from a fresh
    /// plan of that template; any other starts from an empty plan and needs a name. The
    /// instanceRoot argument matters only for the second kind, as a nested template instance has a
    /// root of its own.
    /// </summary>
    ObjectPlan PlanObject(JsonElement json, string file, string path, ObjectPlan? instanceRoot, bool asInstanceRoot = false)
    {
        RequireKind(json, JsonValueKind.Object, file, path, "an object entry");
        // Counted before any child is read, so a tree that grows too large stops at the limit
        // instead of being planned in full first.
        CountObject(file, path);
        // Looked up before the key check because it decides which keys are allowed: "overrides"
        // without "template" is reported as unknown.
        var isUse = json.TryGetProperty("template", out var templateName);
        CheckKeys(json, file, path, isUse ? useKeys : objectKeys);

        ObjectPlan plan;
        if (isUse)
        {
            var templatePath = JsonFiles.Key(path, "template");
            plan = PlanInstance(ResolveTemplate(templateName, file, templatePath), file, templatePath);
            // The name is optional in a use; without it the instance keeps the name of the
            // template's root. Renaming here, before the plan returns to PlanList, lets two uses
            // of one template stand side by side under different names.
            if (json.TryGetProperty("name", out var rename)) plan.Name = ReadName(rename, file, JsonFiles.Key(path, "name"));
        }
        else
        {
            if (!json.TryGetProperty("name", out var name))
                throw new ContentException(file, path, "an object needs a \"name\"");
            plan = new ObjectPlan(ReadName(name, file, JsonFiles.Key(path, "name")), instanceRoot, asInstanceRoot);
        }

        // For a template use this must come before the overrides, so that they can also reach
        // components and children that the same entry adds.
        ReadObjectKeys(plan, json, file, path);
        if (isUse && json.TryGetProperty("overrides", out var overrides))
            ApplyOverrides(plan, overrides, file, JsonFiles.Key(path, "overrides"));
        return plan;
    }

    /// <summary>
    /// Lays the entry's keys over the plan. An absent key leaves what is there: the defaults of
    /// ObjectPlan for a plain object, the template's values for a use. Single values replace, while
    /// components and children are appended to those the template already gave. The name is handled
    /// by PlanObject.
    /// </summary>
    void ReadObjectKeys(ObjectPlan plan, JsonElement json, string file, string path)
    {
        if (json.TryGetProperty("tag", out var tag))
        {
            var text = (string?)values.ReadValue(typeof(string), tag, file, JsonFiles.Key(path, "tag"));
            // An absent tag keeps the current one, but an empty or null text is refused. A tag of
            // 64 characters passes and one of 65 fails.
            plan.Tag = string.IsNullOrEmpty(text) ? throw new ContentException(file, JsonFiles.Key(path, "tag"), "a tag cannot be empty")
                : text.Length > MaxNameLength ? throw new ContentException(file, JsonFiles.Key(path, "tag"), $"a tag is at most {MaxNameLength} characters, found {text.Length}: '{Platform.JsonText.Shown(text)}'")
                : text;
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            // Read as a whole int first, so that a value such as 32 reaches the range check and is
            // reported with its number.
            var value = (int)values.ReadValue(typeof(int), layer, file, JsonFiles.Key(path, "layer"))!;
            plan.Layer = value is >= 0 and <= 31 ? value : throw new ContentException(file, JsonFiles.Key(path, "layer"), $"a layer is 0..31, found {value}");
        }
        if (json.TryGetProperty("active", out var active))
            plan.Active = (bool)values.ReadValue(typeof(bool), active, file, JsonFiles.Key(path, "active"))!;
        if (json.TryGetProperty("position", out var position))
            plan.Position = (Vector3)values.ReadValue(typeof(Vector3), position, file, JsonFiles.Key(path, "position"))!;
        if (json.TryGetProperty("rotation", out var rotation))
            plan.Rotation = (Quaternion)values.ReadValue(typeof(Quaternion), rotation, file, JsonFiles.Key(path, "rotation"))!;
        if (json.TryGetProperty("scale", out var scale))
        {
            // The test below asks for "not above 0" instead of "0 or less", so a NaN, for which
            // every comparison is false, is refused as well.
            var scalePath = JsonFiles.Key(path, "scale");
            plan.Scale = (Vector3)values.ReadValue(typeof(Vector3), scale, file, scalePath)!;
            // Zero flattens an object to nothing; a negative scale mirrors it, which colliders and the mesh do not follow.
            if (!(plan.Scale.X > 0f && plan.Scale.Y > 0f && plan.Scale.Z > 0f))
                throw new ContentException(file, scalePath, $"a scale is above 0 on every axis, found [{plan.Scale.X}, {plan.Scale.Y}, {plan.Scale.Z}]");
        }

        if (json.TryGetProperty("components", out var components))
        {
            var componentsPath = JsonFiles.Key(path, "components");
            RequireKind(components, JsonValueKind.Array, file, componentsPath, "a list of components");
            var i = 0;
            // The plan goes along as owner, since a reference among the component's values records
            // the object it was written on.
            foreach (var entry in components.EnumerateArray())
                plan.Components.Add(PlanComponent(entry, file, JsonFiles.Index(componentsPath, i++), plan));
        }
        if (json.TryGetProperty("children", out var children))
            PlanList(children, file, JsonFiles.Key(path, "children"), plan.InstanceRoot, plan.Children);
    }

    /// <summary>
    /// Plans the entries in file order and appends them to the given list, which may already hold a
    /// template's children. The path index counts this list's entries only, so it matches the file
    /// even when earlier siblings exist.
    /// </summary>
    void PlanList(JsonElement list, string file, string path, ObjectPlan? instanceRoot, List<ObjectPlan> into)
    {
        RequireKind(list, JsonValueKind.Array, file, path, "a list of objects");
        var i = 0;
        // Starts with the siblings already there, so a child added to a template instance cannot
        // take the name of one the template made.
        var names = new HashSet<string>(into.Select(sibling => sibling.Name), StringComparer.Ordinal);
        foreach (var entry in list.EnumerateArray())
        {
            var itemPath = JsonFiles.Index(path, i++);
            // The name is compared only after planning, because a template use may get its name
            // from the template.
            var plan = PlanObject(entry, file, itemPath, instanceRoot);
            // Paths name objects by their names: two siblings of one name would make a path, and the trace, ambiguous.
            if (!names.Add(plan.Name))
                throw new ContentException(file, itemPath, $"a sibling is already named '{plan.Name}'; objects side by side need names of their own");
            into.Add(plan);
        }
    }

    /// <summary>
    /// Finds the class and plans its values without constructing it. Unknown types, and classes
    /// that cannot be constructed without arguments, are refused here, while nothing has been built
    /// yet.
    /// </summary>
    ComponentPlan PlanComponent(JsonElement json, string file, string path, ObjectPlan owner)
    {
        RequireKind(json, JsonValueKind.Object, file, path, "a component { \"type\": TypeName, ... }");
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "a component needs a \"type\" naming its class");
        var name = typeName.GetString()!;
        // The callback turns a problem found during the lookup into an error at the "type" key; a
        // null result means that no such type was found and gets its own message.
        var type = content.Types.Find<Component>(name, problem => new ContentException(file, JsonFiles.Key(path, "type"), problem))
            ?? throw new ContentException(file, JsonFiles.Key(path, "type"), $"there is no component type '{Platform.JsonText.Shown(name)}'");
        // GetConstructor with no binding flags sees public constructors only, so a class whose
        // parameterless constructor is private or internal is refused too.
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new ContentException(file, JsonFiles.Key(path, "type"), $"{Platform.JsonText.Shown(name)} has no public constructor without parameters");
        var plan = new ComponentPlan(type, file, path);
        ReadFields(plan, json, file, path, owner, skipType: true);
        return plan;
    }

    /// <summary>
    /// Fills the plan's assignments from a JSON object, both for a new component and for an
    /// override of an existing one. The file and path are those of the object being read, so a bad
    /// override is reported where it is written and not in the template.
    /// </summary>
    void ReadFields(ComponentPlan plan, JsonElement json, string file, string path, ObjectPlan owner, bool skipType)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            var fieldPath = JsonFiles.Key(path, property.Name);
            if (!seen.Add(property.Name)) throw new ContentException(file, fieldPath, "given twice");
            // PlanComponent has already used "type". In an override it is not skipped: there it is
            // looked up like any member, so an override cannot change the class.
            if (skipType && property.Name == "type") continue;
            var member = ComponentMember.Find(plan.Type, property.Name)
                ?? throw new ContentException(file, fieldPath, $"{plan.Type.Name} has no public field or settable property '{Platform.JsonText.Shown(property.Name)}'");
            // Keyed by the member's own name, not the spelling in the file: an override written
            // "clip" replaces the value a template gave as "Clip". Members that are not mentioned
            // keep their earlier assignments.
            plan.Assignments[member.Name] = values.Read(member, property.Value, file, fieldPath, owner);
        }
    }

    /// <summary>Overrides are keyed by "TypeName" (on the instance's root) or "child/path/TypeName".</summary>
    void ApplyOverrides(ObjectPlan root, JsonElement overrides, string file, string path)
    {
        RequireKind(overrides, JsonValueKind.Object, file, path, "an object keyed by TypeName or childPath/TypeName");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in overrides.EnumerateObject())
        {
            var entryPath = JsonFiles.Key(path, entry.Name);
            if (!seen.Add(entry.Name)) throw new ContentException(file, entryPath, "given twice");
            // The last slash splits path from type: "arm/hand/Lamp" gives slash 8, child path
            // "arm/hand" and type "Lamp". Plain "Lamp" gives -1, so the path is empty and the
            // whole key is the type. Object names cannot hold '/', which keeps this split clear.
            var slash = entry.Name.LastIndexOf('/');
            var childPath = slash < 0 ? "" : entry.Name[..slash];
            var typeName = entry.Name[(slash + 1)..];
            var target = childPath.Length == 0 ? root
                : root.FindPath(childPath) ?? throw new ContentException(file, entryPath, $"the template instance '{root.Name}' has no child '{Platform.JsonText.Shown(childPath)}'");
            // Matches the class's short name exactly, so a base class name does not match. With
            // two components of one class on the object, the first in the list gets the override.
            var component = target.Components.Find(c => c.Type.Name == typeName)
                ?? throw new ContentException(file, entryPath, $"'{target.Name}' has no {Platform.JsonText.Shown(typeName)} component to override");
            RequireKind(entry.Value, JsonValueKind.Object, file, entryPath, "an object of field values");
            // The owner is the target object and not the instance's root, so references in the
            // override are recorded against the object that holds the component.
            ReadFields(component, entry.Value, file, entryPath, target, skipType: false);
        }
    }

    /// <summary>
    /// Turns a name that the content library does not know into a content error at the place of
    /// use. Callers such as ContentCheck can then report it with the file and path.
    /// </summary>
    ObjectTemplate ResolveTemplate(JsonElement name, string file, string path)
    {
        if (name.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, $"expected a template name, found {JsonFiles.KindName(name.ValueKind)}");
        try { return content.Resolve<ObjectTemplate>(name.GetString()!); }
        catch (KeyNotFoundException e) { throw new ContentException(file, path, e.Message, e); }
    }

    /// <summary>
    /// Opens a template on the stack, or throws and leaves the stack as it was. Each success must
    /// be matched by the removal in PlanInstance.
    /// </summary>
    void Enter(ObjectTemplate template, string file, string path)
    {
        // If A uses B and B uses A, the stack is [A, B] when A comes up again, and the message
        // reads "A -> B -> A". Using one template twice side by side is fine, as the first use is
        // popped before the second starts.
        if (templatesInUse.Contains(template.Name))
            throw new ContentException(file, path, $"template '{template.Name}' uses itself ({string.Join(" -> ", templatesInUse)} -> {template.Name})");
        // With 32 templates open, opening a 33rd fails. This also bounds how deep template uses
        // can drive the recursion.
        if (templatesInUse.Count >= MaxTemplateDepth)
            throw new ContentException(file, path,
                $"templates nest more than {MaxTemplateDepth} deep here ({string.Join(" -> ", templatesInUse.Take(3))} -> ... -> {template.Name})");
        // Only the outermost use sets the starting point, so objects of nested templates count
        // towards its limit and the error points at that one use.
        if (templatesInUse.Count == 0)
        {
            instanceFile = file;
            instancePath = path;
            instanceStart = objectCount;
        }
        templatesInUse.Add(template.Name);
    }

    /// <summary>
    /// Checks both limits for each entry planned. For a use entered when the count was 10, counts
    /// up to 5010 pass; at 5011 the difference is 5001 and it throws.
    /// </summary>
    void CountObject(string file, string path)
    {
        objectCount++;
        if (objectCount > MaxObjects)
            throw new ContentException(file, path, $"more than {MaxObjects} objects in all; a scene (or a spawn) makes at most {MaxObjects}");
        // Reported at the outermost use and not at the current entry, since the entry that tips
        // the count may be harmless by itself, deep inside a nested template.
        if (templatesInUse.Count > 0 && objectCount - instanceStart > MaxObjectsPerInstance)
            throw new ContentException(instanceFile, instancePath,
                $"this use of template '{templatesInUse[0]}' makes more than {MaxObjectsPerInstance} objects (templates inside it multiply); an instance makes at most {MaxObjectsPerInstance}");
    }

    /// <summary>
    /// Checks names that FindPath later compares piece by piece, so the rules here keep every
    /// planned object reachable by a path.
    /// </summary>
    static string ReadName(JsonElement json, string file, string path)
    {
        // The kind is tested first because GetString throws on numbers, lists and objects. Blanks
        // are allowed: only a name of length zero counts as empty.
        if (json.ValueKind != JsonValueKind.String || json.GetString()!.Length == 0)
            throw new ContentException(file, path, $"expected a non-empty name, found {(json.ValueKind == JsonValueKind.String ? "\"\"" : JsonFiles.KindName(json.ValueKind))}");
        var name = json.GetString()!;
        if (name.Length > MaxNameLength)
            throw new ContentException(file, path, $"a name is at most {MaxNameLength} characters, found {name.Length}: '{Platform.JsonText.Shown(name)}'");
        if (name.Any(char.IsControl))
            throw new ContentException(file, path, $"a name cannot hold control characters: '{Platform.JsonText.Shown(name)}'");
        if (name.Contains('/')) throw new ContentException(file, path, $"an object name cannot hold '/' (it separates the names of a path): '{Platform.JsonText.Shown(name)}'");
        return name;
    }

    /// <summary>
    /// Has to run before a value's properties or items are listed, since JsonElement throws
    /// InvalidOperationException on the wrong kind.
    /// </summary>
    static void RequireKind(JsonElement json, JsonValueKind kind, string file, string path, string what)
    {
        if (json.ValueKind != kind) throw new ContentException(file, path, $"expected {what}, found {JsonFiles.KindName(json.ValueKind)}");
    }

    /// <summary>
    /// Refuses unknown and repeated keys, so the value fetched by name is the only one given. The
    /// element must already be known to be an object.
    /// </summary>
    static void CheckKeys(JsonElement json, string file, string path, IReadOnlySet<string> allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                throw new ContentException(file, JsonFiles.Key(path, property.Name),
                    $"unknown key '{Platform.JsonText.Shown(property.Name)}' (an object takes {string.Join(", ", allowed.Order(StringComparer.Ordinal))})");
            if (!seen.Add(property.Name)) throw new ContentException(file, JsonFiles.Key(path, property.Name), "given twice");
        }
    }
}
