using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// Marks an object (and everything below it) as moved by script or animation: a lift car, a door panel. Its colliders
/// are followed every physics step, take part in trigger calls and are not baked into the navigation mesh.
/// </summary>
public sealed class KinematicBody : Component
{
    protected internal override void OnEnabled() => Scene.Physics.ReclassifyBelow(SceneObject);
}
