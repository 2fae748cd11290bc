using Lowlight.Engine.Animation;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// How a character built from boxes stands this frame, from its animator's layer poses. Angles are radians; a
/// positive swing moves a limb forward. Left and right limbs swing in opposite phase.
/// </summary>
public readonly record struct LimbAngles(
    float LegSwing, float ArmSwing, float Lean, float Crouch, float AimRaise, float ArmsUp, float Fall, bool HoldsGun)
{
    public static LimbAngles Standing => default;

    /// <summary>The base layer sets the gait; upper layers raise the arms by their weight.</summary>
    public static LimbAngles From(IReadOnlyList<AnimatorPose> layers)
    {
        if (layers.Count == 0) return Standing;
        var a = Gait(layers[0]);
        for (var i = 1; i < layers.Count; i++)
        {
            var pose = layers[i];
            var w = Math.Clamp(pose.Weight, 0f, 1f);
            if (w <= 0f) continue;
            switch (pose.Name)
            {
                case "aim": a = a with { AimRaise = Math.Max(a.AimRaise, w), HoldsGun = true }; break;
                case "aim_raise": a = a with { AimRaise = Math.Max(a.AimRaise, w * pose.Phase), HoldsGun = true }; break;
                case "aim_lower": a = a with { AimRaise = Math.Max(a.AimRaise, w * (1f - pose.Phase)), HoldsGun = true }; break;
                case "gun_hold": a = a with { HoldsGun = true }; break;
                case "shout": a = a with { ArmsUp = Math.Max(a.ArmsUp, w * MathF.Sin(MathF.PI * pose.Phase)) }; break;
            }
        }
        return a;
    }

    static LimbAngles Gait(AnimatorPose pose)
    {
        var cycle = MathF.Sin(2f * MathF.PI * pose.Phase);
        return pose.Name switch
        {
            "walk" => new LimbAngles(0.5f * cycle, -0.4f * cycle, 0.05f, 0f, 0f, 0f, 0f, false),
            "run" => new LimbAngles(0.85f * cycle, -0.75f * cycle, 0.25f, 0f, 0f, 0f, 0f, false),
            "sneak" => new LimbAngles(0.35f * cycle, -0.15f * cycle, 0.4f, 0.15f, 0f, 0f, 0f, false),
            "turn" => new LimbAngles(0.15f * cycle, -0.1f * cycle, 0f, 0f, 0f, 0f, 0f, false),
            // Falls over backwards through the clip and stays down.
            "dying" => new LimbAngles(0f, 0f, 0f, 0f, 0f, 0f, SmoothStep(pose.Phase), false),
            "shout" => new LimbAngles(0f, 0f, 0f, 0f, 0f, MathF.Sin(MathF.PI * pose.Phase), 0f, false),
            // Idle breathes a little, so a standing character does not look frozen.
            _ => new LimbAngles(0f, 0.04f * cycle, 0f, 0f, 0f, 0f, 0f, false),
        };
    }

    static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
