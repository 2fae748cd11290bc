using System.Numerics;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// Builds a copy of the template as a root object at a world pose. Its components get their values and
    /// references first, then, in a live scene, their creation calls at once, before this returns. A template that
    /// cannot be built throws <see cref="ContentException"/> and leaves nothing behind in the scene.
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var plan = new ObjectPlanner(Host.Content).PlanTemplate(template);
        ReferenceCheck.Resolve([plan], this);
        return Build(plan, position, rotation);
    }

    /// <summary>Builds a template on its own into a scene that never goes live, to check it.</summary>
    internal void CheckTemplate(ObjectTemplate template)
    {
        var plan = new ObjectPlanner(Host.Content).PlanTemplate(template);
        ReferenceCheck.Resolve([plan], this, outsideOptional: true);
        // On its own a template has none of the scene around it that its components look for.
        Build(plan, plan.Position, plan.Rotation, checkScene: false);
    }

    SceneObject Build(ObjectPlan plan, Vector3 position, Quaternion rotation, bool checkScene = true)
    {
        var builder = new PlanBuilder(this);
        BeginBuild();
        try
        {
            var root = builder.Build(plan);
            root.Transform.SetPositionAndRotation(position, rotation);
            builder.AssignReferences();
            // A scene still being built is checked whole once it is complete; its other objects may not exist yet.
            if (checkScene && IsLive) SceneCheck.Run(this, builder.Made());
            return root;
        }
        catch
        {
            // Nothing of the copy has had a creation call yet: take it away before anything can see it.
            foreach (var root in builder.Roots) DestroyNow(root);
            pendingCreate.RemoveAll(static c => c.IsDestroyed);
            throw;
        }
        finally
        {
            EndBuild();
        }
    }
}
