namespace Lowlight.Engine.Scenes;

/// <summary>One object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; internal set; }
    public string Name { get; set; }
    /// <summary>Exactly one tag; compared by exact, case-sensitive string equality.</summary>
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;
    /// <summary>The same list, for the engine's call loops: indexed without going through the interface.</summary>
    internal List<Component> ComponentList => components;
    /// <summary>Every hook that any component ever added here overrides: an object without the hook needs no look.</summary>
    internal ComponentHooks Hooks;

    /// <summary>The calls made to one object alone: its triggers, presses and the animator's passes.</summary>
    internal const ComponentHooks ObjectCallHooks = ComponentHooks.TriggerEnter | ComponentHooks.TriggerStay |
        ComponentHooks.TriggerLeave | ComponentHooks.Press | ComponentHooks.RootMotion | ComponentHooks.AnimatorIK;

    Component[] objectCallTakers = [];
    int takersOf = 0;

    /// <summary>
    /// The components that override one of <see cref="ObjectCallHooks"/>, in order, as of the first
    /// <see cref="TakersOf"/> components: a guard's perception sphere sees thousands of pairs a step, and its
    /// calls need not walk past the guard's nine other components each time. Components are only ever added, at
    /// the end, so a new array is made when one is, and one already handed out stays as it was.
    /// </summary>
    internal Component[] ObjectCallTakers => takersOf == components.Count ? objectCallTakers : TakeTakers();

    Component[] TakeTakers()
    {
        var takers = new List<Component>();
        foreach (var c in components)
            if ((c.Hooks & ObjectCallHooks) != 0) takers.Add(c);
        objectCallTakers = takers.ToArray();
        takersOf = components.Count;
        return objectCallTakers;
    }

    internal const ComponentHooks TriggerHooks = ComponentHooks.TriggerEnter | ComponentHooks.TriggerStay | ComponentHooks.TriggerLeave;

    /// <summary>
    /// Which colliders this object's trigger volumes need pairs with now: none when nothing here takes trigger calls,
    /// the colliders of <paramref name="partner"/> alone when every component that does names that one object
    /// (<see cref="Component.TriggerPartner"/>), any collider otherwise.
    /// </summary>
    internal TriggerInterest TriggerInterestOf(out SceneObject? partner)
    {
        partner = null;
        if ((Hooks & TriggerHooks) == 0) return TriggerInterest.None;
        var takers = ObjectCallTakers;
        for (var k = 0; k < takers.Length; k++)
        {
            var c = takers[k];
            if ((c.Hooks & TriggerHooks) == 0 || c.IsDestroyed) continue;
            var named = c.TriggerPartner;
            if (named == null || (partner != null && partner != named))
            {
                partner = null;
                return TriggerInterest.Any;
            }
            partner = named;
        }
        return partner == null ? TriggerInterest.None : TriggerInterest.One;
    }

    /// <summary>How many of the components <see cref="ObjectCallTakers"/> covers.</summary>
    internal int TakersOf => takersOf;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Marked to move along to the next scene when another one is loaded.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>0..31; layer 2 is left out of ray casts and overlaps by default.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            if (layer == value) return;
            layer = value;
            Scene.Physics.LayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself and under active parents: only such objects get calls and are found by tag.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    void RefreshActive()
    {
        var now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene.OnActiveChanged(this);
        // Indexed: an enable or disable call may add a child, which a foreach would not survive.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        component.SceneObject = this;
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of the kind on this object; no allocation.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of the kind on this object or a descendant, depth first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The direct child of that name, active or not.</summary>
    public SceneObject? FindChild(string childName) => Transform.Find(childName)?.SceneObject;

    /// <summary>A descendant by a slash-separated path of child names ("Gun/Muzzle").</summary>
    public SceneObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    public override string ToString() => Name;
}

/// <summary>Which colliders an object's trigger volumes are paired with (see <see cref="SceneObject.TriggerInterestOf"/>).</summary>
internal enum TriggerInterest : byte
{
    /// <summary>Nothing on the object takes trigger calls: no pairs at all.</summary>
    None,
    /// <summary>Only the colliders of one named object.</summary>
    One,
    /// <summary>Every collider.</summary>
    Any,
}
