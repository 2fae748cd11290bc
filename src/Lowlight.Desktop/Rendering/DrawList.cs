using System.Numerics;
using Lowlight.Engine.Animation;
using Lowlight.Engine.Physics;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>A primitive to draw: its shape, its engine-space world matrix (scale included), its material and its renderer.</summary>
public readonly record struct MeshDraw(PrimitiveShape Shape, Matrix4x4 World, Material? Material, MeshRenderer? Renderer = null);

/// <summary>A person to build from primitives: where it stands (engine space), how its limbs are posed, its looks.</summary>
public readonly record struct FigureDraw(Matrix4x4 World, LimbAngles Pose, FigureRenderer Renderer);

/// <summary>
/// What a frame draws of the 3D world, read from renderer components alone: a <see cref="MeshRenderer"/> draws its
/// shape, a <see cref="FigureRenderer"/> a person, an enabled <see cref="LineRenderer"/> a beam. Nothing else is
/// drawn: not colliders, not animators, whatever their tags or proportions, so a door or a lift that carries an
/// animator shows only the meshes its template gives it.
/// </summary>
public sealed class DrawList
{
    readonly List<AnimatorPose> poses = new();
    readonly List<LineRenderer> foundBeams = new();

    public List<MeshDraw> Meshes { get; } = new();
    public List<FigureDraw> Figures { get; } = new();
    public List<LineRenderer> Beams { get; } = new();

    /// <summary>
    /// Fills the lists from the scene. Objects moved in physics steps (and their children) are placed between
    /// their last two step poses by <paramref name="interpolator"/>, whose frame must have begun.
    /// </summary>
    public void Collect(Scene scene, PoseInterpolator interpolator, float stepFraction, SceneObject? camera = null)
    {
        Meshes.Clear();
        Figures.Clear();
        Beams.Clear();
        // By index: a foreach over the scene's read-only list would allocate an enumerator every frame.
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var mesh = obj.GetComponent<MeshRenderer>();
            var figure = obj.GetComponent<FigureRenderer>();
            if (mesh is not { Enabled: true } && figure is not { Enabled: true }) continue;
            var world = WorldOf(obj, interpolator, stepFraction, camera);
            if (mesh is { Enabled: true }) Meshes.Add(new MeshDraw(mesh.Shape, world, mesh.Material, mesh));
            if (figure is { Enabled: true }) Figures.Add(new FigureDraw(world, PoseOf(obj), figure));
        }
        scene.FindComponents(foundBeams);
        foreach (var beam in foundBeams)
            if (beam.IsActiveAndEnabled) Beams.Add(beam);
    }

    LimbAngles PoseOf(SceneObject obj)
    {
        if (obj.GetComponent<Animator>() is not { Enabled: true } animator) return LimbAngles.Standing;
        poses.Clear();
        for (var layer = 0; layer < animator.LayerCount; layer++) poses.Add(animator.GetPose(layer));
        return LimbAngles.From(poses);
    }

    /// <summary>
    /// The object's world matrix. Under a character moved in physics steps (or being one) it follows that
    /// character's smoothed pose, so a carried thing stays with its carrier; under the main camera (the pause
    /// panel, the pause button) it follows the camera's drawn pose, so it holds still on screen and its labels,
    /// placed from the camera, sit on it.
    /// </summary>
    static Matrix4x4 WorldOf(SceneObject obj, PoseInterpolator interpolator, float fraction, SceneObject? camera)
    {
        var world = obj.Transform.LocalToWorld;
        for (var mover = obj; mover != null; mover = mover.Parent)
        {
            if (!ReferenceEquals(mover, camera) && mover.GetComponent<CharacterBody>() == null) continue;
            var t = mover.Transform;
            var (position, rotation) = interpolator.Pose(mover, fraction);
            var smoothed = GlSpace.EngineTrs(position, rotation, t.LossyScale);
            if (ReferenceEquals(mover, obj)) return smoothed;
            return Matrix4x4.Invert(t.LocalToWorld, out var toMover) ? world * toMover * smoothed : world;
        }
        return world;
    }
}
