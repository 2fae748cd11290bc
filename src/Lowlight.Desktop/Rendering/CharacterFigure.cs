using System.Numerics;
using Lowlight.Engine.Maths;

namespace Lowlight.Desktop.Rendering;

public enum FigurePart { Torso, Head, Leg, Arm, Gun, Visor }

/// <summary>One box or ball of a figure, placed in the character's own space (feet at the origin, facing +z).</summary>
public readonly record struct FigurePiece(FigurePart Part, Matrix4x4 Local);

/// <summary>
/// A character built from primitives: two legs, a torso, a head and two arms, posed by <see cref="LimbAngles"/>.
/// Sizes follow the character's height; a unit cube scaled by each piece's matrix makes every piece but the head
/// (a unit sphere).
/// </summary>
public static class CharacterFigure
{
    const float ReferenceHeight = 1.8f;

    public static void Build(LimbAngles a, float height, List<FigurePiece> pieces, bool visor = false)
    {
        pieces.Clear();
        var s = height / ReferenceHeight;
        var hip = new Vector3(0f, (0.9f - a.Crouch) * s, 0f);
        var legLength = 0.9f * s - a.Crouch * 0.5f * s;
        var upper = Matrix4x4.CreateTranslation(-hip) * Matrix4x4.CreateRotationX(a.Lean) * Matrix4x4.CreateTranslation(hip);
        // Falls backwards about the heels (the head goes to -z), raised by the body's thickness to lie on the floor.
        var heels = new Vector3(0f, 0f, -0.12f * s);
        var whole = Matrix4x4.CreateTranslation(-heels) * Matrix4x4.CreateRotationX(-a.Fall * MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(heels + new Vector3(0f, 0.12f * s * a.Fall, 0f));

        for (var side = -1; side <= 1; side += 2)
        {
            var pivot = hip + new Vector3(0.12f * s * side, 0f, 0f);
            var swing = a.LegSwing * side;
            pieces.Add(new FigurePiece(FigurePart.Leg, Limb(pivot, legLength, 0.17f * s, swing, 0f) * whole));
        }

        var torsoHeight = 0.62f * s;
        var torso = Matrix4x4.CreateScale(0.46f * s, torsoHeight, 0.26f * s)
            * Matrix4x4.CreateTranslation(hip + new Vector3(0f, torsoHeight / 2f, 0f));
        pieces.Add(new FigurePiece(FigurePart.Torso, torso * upper * whole));

        var head = Matrix4x4.CreateScale(0.28f * s) * Matrix4x4.CreateTranslation(hip + new Vector3(0f, torsoHeight + 0.2f * s, 0.02f * s));
        pieces.Add(new FigurePiece(FigurePart.Head, head * upper * whole));
        if (visor)
        {
            // A band across the eyes, standing just proud of the head's front.
            var band = Matrix4x4.CreateScale(0.22f * s, 0.06f * s, 0.06f * s)
                * Matrix4x4.CreateTranslation(hip + new Vector3(0f, torsoHeight + 0.22f * s, 0.14f * s));
            pieces.Add(new FigurePiece(FigurePart.Visor, band * upper * whole));
        }

        var shoulderY = hip.Y + torsoHeight - 0.06f * s;
        var armLength = 0.68f * s;
        for (var side = -1; side <= 1; side += 2)
        {
            var pivot = new Vector3(0.31f * s * side, shoulderY, 0f);
            // Raised to aim: both arms point forward, the swing fades out.
            var swing = MathUtil.Lerp(-a.ArmSwing * side, MathF.PI / 2f, a.AimRaise);
            var spread = a.ArmsUp * 2.6f * side;
            pieces.Add(new FigurePiece(FigurePart.Arm, Limb(pivot, armLength, 0.13f * s, swing, spread) * upper * whole));
            if (side == 1 && a.HoldsGun)
            {
                var gun = Matrix4x4.CreateScale(0.08f * s, 0.12f * s, 0.34f * s)
                    * Matrix4x4.CreateTranslation(0f, -armLength, 0.12f * s)
                    * Matrix4x4.CreateRotationX(-swing) * Matrix4x4.CreateTranslation(pivot);
                pieces.Add(new FigurePiece(FigurePart.Gun, gun * upper * whole));
            }
        }
    }

    /// <summary>A box hanging from its pivot, swung forward about x and out about z.</summary>
    static Matrix4x4 Limb(Vector3 pivot, float length, float thickness, float swingForward, float spreadOut) =>
        Matrix4x4.CreateScale(thickness, length, thickness)
        * Matrix4x4.CreateTranslation(0f, -length / 2f, 0f)
        * Matrix4x4.CreateRotationX(-swingForward)
        * Matrix4x4.CreateRotationZ(spreadOut)
        * Matrix4x4.CreateTranslation(pivot);
}
