using System.Numerics;

namespace Lowlight.Engine;

public sealed partial class Scene
{
    /// <summary>
    /// Builds a copy of the template as a root object at the given pose; its components are created at once.
    /// (Contract skeleton: the scene loader fills in the template's content.)
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var obj = CreateObject(template.Name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }
}
