using System.Numerics;
using Lowlight.Engine.Replays;
using Lowlight.Engine.Rendering;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// The ghost of the level's best run: a faint pale figure where the best run's player stood at this moment of the
/// level, its legs swinging while it moves. Drawn with the see-through things only; it is no object of the scene,
/// so nothing in the game can see, touch or trip over it.
/// </summary>
public static class GhostFigure
{
    public const float Alpha = 0.35f;
    static readonly SurfaceLook Look = new(new Vector4(0.85f, 0.92f, 1f, Alpha), new Vector3(0.35f, 0.4f, 0.5f), 0.6f);
    static readonly List<FigurePiece> pieces = new();

    /// <summary>A pose of the ghost to draw: where it stands, and how far along its stride it is (metres walked).</summary>
    public readonly record struct Pose(GhostSample Sample, float Stride);

    public static void Add(Pose ghost, Vector3 eye, List<(float Distance, PrimitiveShape Shape, Matrix4x4 World, SurfaceLook Look)> transparent)
    {
        // A step is about 0.7 m; the legs swing a little less than a walking guard's.
        var swing = MathF.Sin(ghost.Stride / 0.7f * MathF.PI) * 0.45f;
        CharacterFigure.Build(new LimbAngles(swing, swing * 0.8f, 0f, 0f, 0f, 0f, 0f, false), 1.8f, pieces);
        var world = Matrix4x4.CreateRotationY(ghost.Sample.Heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ghost.Sample.Position);
        foreach (var piece in pieces)
        {
            var at = piece.Local * world;
            var shape = piece.Part == FigurePart.Head ? PrimitiveShape.Sphere : PrimitiveShape.Cube;
            transparent.Add((Vector3.Distance(at.Translation, eye), shape, at, Look));
        }
    }
}
