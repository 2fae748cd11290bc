using System.Numerics;
using Lowlight.Engine.Navigation;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// The colliders of one scene: ray casts, sphere overlaps, trigger calls and the movement of character bodies.
/// Queries ignore trigger volumes; the default mask takes every layer but 2 ("IgnoreRaycast"). Queries allocate
/// nothing: overlaps fill the caller's list, and a ray's hit comes back by value.
/// </summary>
/// <remarks>
/// Static colliders sit in a uniform grid built at the first query or step (and rebuilt when static colliders are
/// added, removed, reshaped, or moved while switched off); moving colliders (see <see cref="Collider"/>) are kept in a short list and re-read from
/// their transforms whenever those have changed.
/// </remarks>
public sealed class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultMask = ~(1 << IgnoreRaycastLayer);

    readonly StaticGrid solids;
    readonly StaticGrid triggers;
    readonly List<Collider> moving = new();
    // The moving colliders that queries meet (not triggers) in the moving list's order, with their layers: a guard's
    // eye ray would otherwise step past fifty perception spheres to reach fifty bodies. Taken again when the moving
    // list or a layer changes (a trigger flag that changes moves its collider out of the list and back).
    Collider[] movingSolids = new Collider[16];
    int[] movingSolidLayers = new int[16];
    int movingSolidsCount;
    int movingChanges;
    int movingSolidsTakenAt = -1;
    int movingSolidsLayersAt = -1;
    // The moving solids' bounds as the rays last took them, by place in the list (see TakeRayBounds).
    readonly RayCandidates rayCandidates = new();
    internal RayCandidates RayCandidates => rayCandidates;
    int rayBoundsMovingAt = -1;
    int rayBoundsLayersAt = -1;
    /// <summary>The poses changed since the rays last took the moving solids' bounds.</summary>
    internal PoseChanges Changes { get; } = new();
    /// <summary>Rays test every moving solid in list order, shrinking as they hit: the same answers, for tests to hold the quick walk to.</summary>
    internal bool PlainRays;
    readonly List<CharacterBody> bodies = new();
    readonly TriggerTracker tracker;
    int nextSerial = 1;

    /// <summary>Scratch lists of the body sweep, kept so that a step allocates nothing.</summary>
    internal readonly List<int> SweepStatics = new();
    internal readonly List<Collider> SweepMovers = new();
    readonly List<Collider> movedStatics = new();

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        solids = new StaticGrid(this);
        triggers = new StaticGrid(this);
        tracker = new TriggerTracker(this);
    }

    public Scene Scene { get; }

    /// <summary>Changes whenever the set or shape of static solid colliders changes; the navigation mesh rebakes on it.</summary>
    internal int StaticVersion { get; private set; }

    /// <summary>
    /// Counts every change of the layer of an object of this scene, so that query structures that keep layers beside
    /// their shapes notice a change without asking every object.
    /// </summary>
    internal int LayerChanges { get; private set; }

    internal void LayerChanged() => LayerChanges++;

    internal StaticGrid StaticSolids => solids;
    internal StaticGrid StaticTriggers => triggers;
    internal List<Collider> Moving => moving;

    // ---- registration ---------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.InWorld) return;
        if (c.Serial == 0) c.Serial = nextSerial++;
        var filedIn = GridHolding(c);
        if (Classify(c))
        {
            c.State = ColliderState.Moving;
            filedIn?.Remove(c);
            moving.Add(c);
            movingChanges++;
            c.PoseKey = long.MinValue;
            return;
        }
        var grid = c.IsTrigger ? triggers : solids;
        c.State = c.IsTrigger ? ColliderState.StaticTrigger : ColliderState.Static;
        if (filedIn != null && filedIn != grid)
        {
            filedIn.Remove(c);
            filedIn = null;
        }
        // Moved while switched off: placed anew, not moving, so the grid is built again around it.
        if (filedIn != null && filedIn.MovedSinceBuilt(c)) StaticShapeChanged();
        else if (filedIn != null) filedIn.Refresh(c);
        else grid.Add(c);
        if (!c.IsTrigger) StaticVersion++;
    }

    internal void Unregister(Collider c)
    {
        if (!c.InWorld) return;
        var was = c.State;
        c.State = ColliderState.Off;
        GridHolding(c)?.Refresh(c);
        if (was == ColliderState.Moving && moving.Remove(c)) movingChanges++;
        else if (was == ColliderState.Static) StaticVersion++;
        tracker.Drop(c);
    }

    /// <summary>A destroyed collider leaves the static grid for good.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        GridHolding(c)?.Remove(c);
        tracker.Forget(c);
    }

    /// <summary>Whether a static grid holds the collider, switched on or not; a change of its shape then changes that grid.</summary>
    internal bool IsFiled(Collider c) => GridHolding(c) != null;

    /// <summary>The grid a static collider was filed in (its trigger flag may have changed since), or null.</summary>
    StaticGrid? GridHolding(Collider c) => solids.Contains(c) ? solids : triggers.Contains(c) ? triggers : null;

    /// <summary>Finds what the collider moves with; true when that makes it a moving one.</summary>
    static bool Classify(Collider c)
    {
        c.Owner = Movers.MoverOf(c.SceneObject);
        // A static collider that was seen to move counts as moving for good, with its own object as the owner.
        if (c.Owner == null && c.SeenMoving) c.Owner = c.SceneObject;
        return c.Owner != null;
    }

    /// <summary>Moves a registered collider between the static and moving sets after its trigger flag or ancestry changed.</summary>
    internal void Reclassify(Collider c)
    {
        if (!c.InWorld) return;
        if (c.IsMoving && moving.Remove(c)) movingChanges++;
        else
        {
            GridHolding(c)?.Remove(c);
            StaticVersion++;
        }
        c.State = ColliderState.Off;
        Register(c);
    }

    /// <summary>A body, agent or kinematic marker arrived: the colliders on and below its object now move with it.</summary>
    internal void ReclassifyBelow(SceneObject root)
    {
        foreach (var component in root.Components)
            if (component is Collider c && c.InWorld && !c.IsMoving) Reclassify(c);
        foreach (var child in root.Transform.Children) ReclassifyBelow(child.SceneObject);
    }

    internal void StaticShapeChanged()
    {
        solids.MarkDirty();
        triggers.MarkDirty();
        StaticVersion++;
    }

    internal void AddBody(CharacterBody body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
        ReclassifyBelow(body.SceneObject);
    }

    internal void RemoveBody(CharacterBody body) => bodies.Remove(body);

    // ---- queries --------------------------------------------------------------------------

    /// <summary>The first non-trigger collider on the ray within <paramref name="maxDistance"/>, on the mask's layers.</summary>
    /// <remarks>A collider that the ray starts inside is not hit; the ray goes on to whatever lies beyond it.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers: false);

    /// <summary>As the plain ray cast, but with <paramref name="includeTriggers"/> trigger volumes are hit too (presses on objects).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !(maxDistance >= 0f)) return false;
        var unit = direction / MathF.Sqrt(lengthSquared);

        var best = maxDistance;
        var normal = Vector3.Zero;
        Collider? found = null;
        var inverse = Vector3.One / unit;
        solids.Raycast(origin, unit, layerMask, ref best, ref normal, ref found);
        var span = new RaySpan(origin, unit, best);
        if (includeTriggers)
        {
            triggers.Raycast(origin, unit, layerMask, ref best, ref normal, ref found);
            for (var i = 0; i < moving.Count; i++)
            {
                var c = moving[i];
                if ((layerMask & (1 << c.SceneObject.Layer)) != 0) RayMoving(c, origin, unit, inverse, ref span, ref best, ref normal, ref found);
            }
        }
        else if (PlainRays)
        {
            TakeMovingSolids();
            var solidsNow = movingSolids;
            var layers = movingSolidLayers;
            for (var i = 0; i < movingSolidsCount; i++)
                if ((layerMask & (1 << layers[i])) != 0) RayMoving(solidsNow[i], origin, unit, inverse, ref span, ref best, ref normal, ref found);
        }
        else RayMovingSolids(origin, unit, inverse, span, layerMask, ref best, ref normal, ref found);
        if (found == null) return false;
        hit = new RaycastHit { Collider = found, Distance = best, Normal = normal, Point = origin + unit * best };
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void RayMoving(Collider c, Vector3 origin, Vector3 unit, Vector3 inverse, ref RaySpan span, ref float best, ref Vector3 normal, ref Collider? found)
    {
        RefreshPose(c);
        if (!span.MayMeet(c.Shape) || !RayBounds.MayHit(c.Shape, origin, unit, inverse, best)) return;
        if (ShapeTests.Raycast(c.Shape, origin, unit, best, out var d, out var n) && d < best)
        {
            best = d;
            normal = n;
            found = c;
            span = new RaySpan(origin, unit, best);
        }
    }

    /// <summary>
    /// The nearest moving solid on the ray, nearer than <paramref name="best"/>, as the plain walk in list order finds
    /// it (of two at the very same distance, the earlier in the list): but the exact tests go nearest bounds first,
    /// and stop at the first bounds beyond the nearest hit so far. A guard's eye ray otherwise tests every body past
    /// the player it meets first.
    /// </summary>
    void RayMovingSolids(Vector3 origin, Vector3 unit, Vector3 inverse, RaySpan span, int layerMask, ref float best, ref Vector3 normal, ref Collider? found)
    {
        TakeRayBounds();
        var solidsNow = movingSolids;
        var candidates = rayCandidates.Find(movingSolidsCount, span, origin, unit, inverse, best, movingSolidLayers, layerMask);
        var entries = rayCandidates.Entries;
        var order = rayCandidates.Order;
        var foundAt = -1;
        for (var k = 0; k < candidates; k++)
        {
            // Bounds grown past rounding: no shape is entered before its bounds are.
            if (entries[k] > best) break;
            var i = order[k];
            var c = solidsNow[i];
            if (!ShapeTests.Raycast(c.Shape, origin, unit, best, out var d, out var n)) continue;
            if (d < best || (d == best && foundAt > i))
            {
                best = d;
                normal = n;
                found = c;
                foundAt = i;
            }
        }
    }

    /// <summary>
    /// Brings the moving solids' shapes and the rays' copies of their bounds up to date: all of them after the list
    /// was taken again or after more than a few poses changed, else only those on and below the transforms that
    /// changed (between two guards' eye rays, the one guard that turned to look).
    /// </summary>
    void TakeRayBounds()
    {
        TakeMovingSolids();
        if (!rayCandidates.Fit(movingSolidsCount)) rayBoundsMovingAt = -1;
        // Looking below a changed transform costs more than re-reading a body: past a few, re-read them all.
        if (rayBoundsMovingAt != movingChanges || rayBoundsLayersAt != LayerChanges || Changes.Overflowed
            || Changes.Count * 4 > movingSolidsCount)
        {
            for (var i = 0; i < movingSolidsCount; i++)
            {
                var c = movingSolids[i];
                c.RaySlot = i;
                RefreshPose(c);
                rayCandidates.Set(i, c.Shape.Min, c.Shape.Max);
            }
            rayBoundsMovingAt = movingChanges;
            rayBoundsLayersAt = LayerChanges;
        }
        else
        {
            for (var k = 0; k < Changes.Count; k++) RefreshRayBoundsBelow(Changes[k]);
        }
        Changes.Clear();
    }

    void RefreshRayBoundsBelow(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c) continue;
            var slot = c.RaySlot;
            if (slot < 0 || slot >= movingSolidsCount || movingSolids[slot] != c) continue;
            RefreshPose(c);
            rayCandidates.Set(slot, c.Shape.Min, c.Shape.Max);
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) RefreshRayBoundsBelow(children[i]);
    }

    /// <summary>The moving colliders that are not triggers, in the moving list's order, with their layers.</summary>
    void TakeMovingSolids()
    {
        if (movingSolidsTakenAt == movingChanges && movingSolidsLayersAt == LayerChanges) return;
        if (movingSolids.Length < moving.Count)
        {
            movingSolids = new Collider[moving.Count * 2];
            movingSolidLayers = new int[moving.Count * 2];
        }
        // Let go of colliders no longer listed, so that a destroyed one is not kept alive here.
        Array.Clear(movingSolids, 0, movingSolidsCount);
        movingSolidsCount = 0;
        for (var i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (c.IsTrigger) continue;
            movingSolids[movingSolidsCount] = c;
            movingSolidLayers[movingSolidsCount++] = c.SceneObject.Layer;
        }
        movingSolidsTakenAt = movingChanges;
        movingSolidsLayersAt = LayerChanges;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every non-trigger collider that overlaps the sphere, in a stable order
    /// (creation order), and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = DefaultMask)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        solids.OverlapSphere(center, radius, layerMask, results);
        var fromGrid = results.Count;
        TakeMovingSolids();
        for (var i = 0; i < movingSolidsCount; i++)
        {
            var c = movingSolids[i];
            if ((layerMask & (1 << movingSolidLayers[i])) == 0) continue;
            RefreshPose(c);
            if (ShapeTests.OverlapsSphere(c.Shape, center, radius)) results.Add(c);
        }
        if (results.Count > fromGrid) SortBySerial(results);
        return results.Count;
    }

    /// <summary>Puts colliders in creation order, as queries and trigger calls report them.</summary>
    internal static void SortBySerial(List<Collider> list)
    {
        // Insertion sort: the lists are short and mostly in order already, and it allocates nothing.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Serial > item.Serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    // ---- the physics step -----------------------------------------------------------------

    /// <summary>One fixed physics step: bodies move (rotation, root motion, collisions), then trigger calls.</summary>
    internal void Step(float stepSeconds)
    {
        solids.EnsureBuilt();
        triggers.EnsureBuilt();
        PromoteMovedStatics(solids);
        PromoteMovedStatics(triggers);
        RefreshMoving();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsActiveAndEnabled) body.RunStep(this);
        }
        RefreshMoving();
        tracker.Step();
    }

    /// <summary>
    /// A collider left static (no body, agent or kinematic marker above it) that a script or animation moved anyway is
    /// followed as a moving one from then on, so that queries and trigger calls see where it really is. (The
    /// navigation mesh then drops it as an obstacle; content should mark such movers up front.)
    /// </summary>
    void PromoteMovedStatics(StaticGrid grid)
    {
        movedStatics.Clear();
        grid.FindMoved(movedStatics);
        for (var i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.SeenMoving = true;
            Reclassify(c);
        }
    }

    void RefreshMoving()
    {
        for (var i = 0; i < moving.Count; i++) RefreshPose(moving[i]);
    }

    /// <summary>Re-reads a moving collider's world shape when its transform chain or shape values changed.</summary>
    internal static void RefreshPose(Collider c)
    {
        var key = PoseKeyOf(c);
        var t = c.Transform;
        if (key == c.PoseKey && t.Parent == c.PoseParent) return;
        c.PoseKey = key;
        c.PoseParent = t.Parent;
        c.Shape = ShapeData.Of(c);
    }

    /// <summary>Changes whenever the collider's shape values or any transform from it up to the root change.</summary>
    internal static long PoseKeyOf(Collider c)
    {
        long key = c.ShapeVersion;
        for (var p = c.Transform; p != null; p = p.Parent) key = key * 1_000_003 + p.Version;
        return key;
    }
}
