/*
 * Checks the box figure that CharacterFigure builds from animator poses. Figure turns the pose
 * layers into limb angles and collects the pieces for a figure 1.8 high; End and Centre then give
 * points on a piece to compare. The tests look at where hands, feet and head end up instead of at
 * angles, with Y up, the ground at 0 and +Z forward.
 */
using System.Numerics;
using Lowlight.Desktop.Rendering;
using Lowlight.Engine.Animation;

namespace Lowlight.Desktop.Tests.Window;

public class CharacterFigureTests
{
    static List<FigurePiece> Figure(params AnimatorPose[] layers)
    {
        var pieces = new List<FigurePiece>();
        CharacterFigure.Build(LimbAngles.From(layers), 1.8f, pieces);
        return pieces;
    }

    /// <summary>Where the far end of a limb is: the bottom of its unit box.</summary>
    static Vector3 End(FigurePiece piece) => Vector3.Transform(new Vector3(0f, -0.5f, 0f), piece.Local);
    /// <summary>
    /// The unit box is centred on its own origin, so the translation of its matrix is the middle of
    /// the piece.
    /// </summary>
    static Vector3 Centre(FigurePiece piece) => piece.Local.Translation;

    [Fact]
    public void Walking_swings_the_legs_apart_in_opposite_phase_and_back_together()
    {
        var stride = Figure(new AnimatorPose("walk", 0.25f, 1f)).Where(p => p.Part == FigurePart.Leg).Select(End).ToList();
        // The product is negative only when the feet are on opposite sides of the body, whichever
        // leg comes first in the list.
        Assert.True(stride[0].Z * stride[1].Z < 0f, "one foot ahead, the other behind");
        Assert.True(MathF.Abs(stride[0].Z - stride[1].Z) > 0.5f);

        // At 0.5 the legs pass each other, a quarter of the cycle after the widest stride at 0.25.
        var passing = Figure(new AnimatorPose("walk", 0.5f, 1f)).Where(p => p.Part == FigurePart.Leg).Select(End).ToList();
        Assert.True(MathF.Abs(passing[0].Z - passing[1].Z) < 0.05f);
    }

    [Fact]
    public void A_standing_figure_has_its_feet_on_the_ground_and_its_head_on_top()
    {
        var pieces = Figure(new AnimatorPose("idle", 0f, 1f));
        // Six pieces is the figure without a gun, so a gun in an idle hand would fail here.
        Assert.Equal(6, pieces.Count);
        Assert.All(pieces.Where(p => p.Part == FigurePart.Leg), leg => Assert.Equal(0f, End(leg).Y, 2));
        var head = Centre(pieces.Single(p => p.Part == FigurePart.Head));
        Assert.InRange(head.Y, 1.5f, 1.8f);
    }

    [Fact]
    public void Aiming_on_an_upper_layer_points_the_arms_forward_with_a_gun_in_hand()
    {
        var pieces = Figure(new AnimatorPose("idle", 0f, 1f), new AnimatorPose("aim", 0.3f, 1f));
        var hands = pieces.Where(p => p.Part == FigurePart.Arm).Select(End).ToList();
        // Forward is +Z, so the far end of each arm must reach more than 0.5 ahead of the body.
        Assert.All(hands, hand => Assert.True(hand.Z > 0.5f, $"hand at {hand}"));
        Assert.Contains(pieces, p => p.Part == FigurePart.Gun);

        // The same aim layer at weight 0 must count for nothing: the gun goes by the layer's
        // weight, not by its mere presence.
        var unweighted = Figure(new AnimatorPose("idle", 0f, 1f), new AnimatorPose("aim", 0.3f, 0f));
        Assert.DoesNotContain(unweighted, p => p.Part == FigurePart.Gun);
    }

    [Fact]
    public void A_dying_figure_ends_on_the_floor()
    {
        // The pose is taken at 1, the end of the fall, when the head is near the ground and behind
        // where the figure stood.
        var head = Centre(Figure(new AnimatorPose("dying", 1f, 1f)).Single(p => p.Part == FigurePart.Head));
        Assert.True(head.Y < 0.4f, $"head at {head}");
        Assert.True(head.Z < -1f, "falls over backwards");
    }
}
