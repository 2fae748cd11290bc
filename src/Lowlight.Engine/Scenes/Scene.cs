using Lowlight.Engine.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Platform;
using Lowlight.Engine.Scenes.Loading;
using Lowlight.Engine.Tweening;

namespace Lowlight.Engine.Scenes;

/// <summary>
/// The objects of one loaded scene, the engine's per-scene worlds (physics, navigation, animation, audio, tweens)
/// and the per-hook call lists. Structural changes made during a frame (destroys) take effect at its end.
/// </summary>
public sealed partial class Scene
{
    readonly List<SceneObject> objects = new();
    readonly List<Component> startList = new();
    readonly List<Component> frameList = new();
    readonly List<Component> physicsList = new();
    readonly List<Component> afterFrameList = new();
    readonly List<Component> appPauseList = new();
    readonly List<Component> pendingCreate = new();
    readonly List<SceneObject> pendingDestroy = new();
    int buildDepth;
    /// <summary>Where the pending creations of the outermost build still open begin.</summary>
    int buildStart;
    bool anyDestroyed;

    internal Scene(GameHost host, int buildIndex, string name)
    {
        Host = host;
        BuildIndex = buildIndex;
        Name = name;
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Tweens = new TweenSystem(this);
    }

    public GameHost Host { get; }
    /// <summary>Index in the build list, or -1 for a scene loaded from a file outside it.</summary>
    public int BuildIndex { get; }
    public string Name { get; }
    /// <summary>The file a scene outside the build list was loaded from (full path); null for a scene of the build list.</summary>
    public string? File { get; internal set; }
    /// <summary>The name a player sees (a scene file's "name", a level file's title); the file's name when it gives none.</summary>
    public string Title { get => title ?? Name; internal set => title = value; }
    string? title;
    public IReadOnlyList<SceneObject> Objects => objects;

    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public TweenSystem Tweens { get; }

    /// <summary>True once the scene's creation calls have run; later additions are created at once.</summary>
    public bool IsLive { get; private set; }
    /// <summary>Its file's loader has run the scene check with the file's places; other scenes are checked whole on entry.</summary>
    internal bool CheckedWhileBuilt { get; set; }

    // ---- building -------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    /// <summary>
    /// Holds creation calls back until the matching <see cref="EndBuild"/>, so that the components of an object tree
    /// built together can find each other in their creation calls.
    /// </summary>
    public void BeginBuild()
    {
        if (buildDepth++ == 0) buildStart = pendingCreate.Count;
    }

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--buildDepth > 0) return;
        if (!IsLive) return;
        FlushPendingCreates(buildStart);
    }

    /// <summary>Runs the creation calls of everything built so far; the scene is live from then on.</summary>
    internal void GoLive()
    {
        IsLive = true;
        FlushPendingCreates(0);
    }

    /// <summary>
    /// Creation, then enable calls for the pending components from <paramref name="from"/> on. A build finished
    /// inside one of these calls (a spawn) sits at the end of the list and is flushed by its own EndBuild, so the
    /// components before it keep their place in this pass.
    /// </summary>
    void FlushPendingCreates(int from)
    {
        for (var i = from; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Create(c);
        }
        for (var i = from; i < pendingCreate.Count; i++)
            DeliverEnabled(pendingCreate[i]);
        pendingCreate.RemoveRange(from, pendingCreate.Count - from);
    }

    internal void Register(Component c)
    {
        c.Hooks = ComponentHookTable.For(c.GetType());
        c.SceneObject.Hooks |= c.Hooks;
        if ((c.Hooks & ComponentHooks.Start) != 0) startList.Add(c);
        if ((c.Hooks & ComponentHooks.Frame) != 0) frameList.Add(c);
        if ((c.Hooks & ComponentHooks.PhysicsStep) != 0) physicsList.Add(c);
        if ((c.Hooks & ComponentHooks.AfterFrame) != 0) afterFrameList.Add(c);
        if ((c.Hooks & ComponentHooks.AppPause) != 0) appPauseList.Add(c);

        if (IsLive && buildDepth == 0)
        {
            if (c.SceneObject.ActiveInHierarchy)
            {
                Create(c);
                DeliverEnabled(c);
            }
        }
        else pendingCreate.Add(c);
    }

    void Create(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        if (!c.Checked && (c.Hooks & ComponentHooks.CheckScene) != 0) SceneCheck.Alone(c);
        c.Created = true;
        Deliver(c, new CreateCall());
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        if (!IsLive || obj.IsDestroyed) return;
        // Indexed: an enable call may add a component to this object, which is then called at once.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (obj.ActiveInHierarchy)
            {
                if (buildDepth > 0) continue;
                Create(c);
                DeliverEnabled(c);
            }
            else DeliverDisabled(c);
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!IsLive || !c.Created) return;
        if (c.IsActiveAndEnabled) DeliverEnabled(c);
        else DeliverDisabled(c);
    }

    void DeliverEnabled(Component c)
    {
        if (c.EnabledDelivered || !c.Created || !c.IsActiveAndEnabled) return;
        c.EnabledDelivered = true;
        Deliver(c, new EnabledCall());
    }

    void DeliverDisabled(Component c)
    {
        if (!c.EnabledDelivered) return;
        c.EnabledDelivered = false;
        Deliver(c, new DisabledCall());
    }

    // ---- look-ups ------------------------------------------------------------------------

    /// <summary>An active object that carries exactly this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Tag == tag) return obj;
        return null;
    }

    /// <summary>Every active object that carries exactly this tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindAllWithTag(tag, found);
        return found.ToArray();
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var obj in objects)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Tag == tag) results.Add(obj);
    }

    /// <summary>The first object of that name; active ones only unless <paramref name="includeInactive"/>.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var obj in objects)
            if (obj.Name == name && !obj.IsDestroyed && (includeInactive || obj.ActiveInHierarchy)) return obj;
        return null;
    }

    /// <summary>The first component of the kind on any active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in objects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the components of the kind on every active object; no allocation.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var obj in objects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            // Indexed: the renderer asks this several times a frame, and the interface's enumerator is an allocation.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        }
    }

    // ---- destroy and survive -------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of the current frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || pendingDestroy.Contains(obj)) return;
        pendingDestroy.Add(obj);
    }

    /// <summary>Marks a root object to move along into every scene loaded later.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        if (obj.Parent != null) obj.Transform.SetParent(null);
        obj.SurvivesSceneLoads = true;
    }

    internal void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        if (!anyDestroyed) return;
        anyDestroyed = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        RemoveDestroyed(startList);
        RemoveDestroyed(frameList);
        RemoveDestroyed(physicsList);
        RemoveDestroyed(afterFrameList);
        RemoveDestroyed(appPauseList);
    }

    static void RemoveDestroyed(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.Children[i].SceneObject);
        // Indexed: a disable or destroy call may add a component to its own object, which a foreach would not survive.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) DeliverDisabled(components[i]);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Created) Deliver(c, new DestroyedCall());
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        obj.Transform.SetParent(null, keepWorld: false);
        anyDestroyed = true;
    }

    /// <summary>Unloads the scene: every object but the survivors is destroyed; survivors are handed back.</summary>
    internal List<SceneObject> Unload()
    {
        var survivors = new List<SceneObject>();
        foreach (var obj in objects)
            if (obj.SurvivesSceneLoads && obj.Parent == null && !obj.IsDestroyed) survivors.Add(obj);
        // A copy: destroy calls may create objects (debris), which stay behind with this scene.
        foreach (var obj in objects.ToArray())
            if (obj.Parent == null && !obj.SurvivesSceneLoads) DestroyNow(obj);
        objects.Clear();
        return survivors;
    }

    /// <summary>
    /// Takes over an object tree that survived the load of this scene; it keeps its state and gets no creation or
    /// enable calls again. (Survivors are screen-space objects: colliders and agents do not move between worlds.)
    /// </summary>
    internal void Adopt(SceneObject root)
    {
        root.Scene = this;
        objects.Add(root);
        foreach (var c in root.Components) Register(c);
        foreach (var child in root.Transform.Children) Adopt(child.SceneObject);
    }

    // ---- the frame phases, called by the host ----------------------------------------------

    internal void RunPhysicsStep()
    {
        DeliverToList(physicsList, new PhysicsStepCall());
        Physics.Step(Host.Clock.FixedDeltaTime);
    }

    internal void RunFrame()
    {
        var starts = startList.Count;
        var anyStarted = false;
        for (var i = 0; i < starts; i++)
        {
            var c = startList[i];
            if (c.Started || !Reaches(c, ComponentHooks.Start)) continue;
            c.Started = true;
            anyStarted = true;
            Guarded(c, new StartCall());
        }
        if (anyStarted) startList.RemoveAll(static c => c.Started);

        DeliverToList(frameList, new FrameCall());
    }

    internal void RunAfterFrame() => DeliverToList(afterFrameList, new AfterFrameCall());

    internal void SendAppPause(bool paused) => DeliverToList(appPauseList, new AppPauseCall(paused));
}
