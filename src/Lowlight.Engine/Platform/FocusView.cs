using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Platform;

/// <summary>
/// The keys' focus on a screen as the game publishes it for whatever draws it: the focused button and its box (the
/// centre and size of its collider, in the button's own space), with the frame it was published in. Nothing is shown
/// for a frame the game published no focus in.
/// </summary>
public sealed class FocusView
{
    public SceneObject? Button { get; private set; }
    public Vector3 BoxCentre { get; private set; }
    public Vector3 BoxSize { get; private set; }
    public int Frame { get; private set; } = -1;

    public void Publish(int frame, SceneObject button, Vector3 boxCentre, Vector3 boxSize)
    {
        Frame = frame;
        Button = button;
        BoxCentre = boxCentre;
        BoxSize = boxSize;
    }

    /// <summary>Whether a focus was published in <paramref name="frame"/> on a button still there.</summary>
    public bool ShownIn(int frame) => Frame == frame && Button is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>
    /// The four world corners of the button's face: the side of its box across the box's thinnest side, the one
    /// nearer <paramref name="eye"/>, with the button standing at <paramref name="position"/> and <paramref name="rotation"/>
    /// (a drawing may place it between physics steps).
    /// </summary>
    public static void Face(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 boxCentre, Vector3 boxSize, Vector3 eye, Span<Vector3> face)
    {
        var half = Vector3.Abs(boxSize * scale) / 2f;
        // The face's own axis, and the two along it.
        var (across, u, v) = half.Z <= half.X && half.Z <= half.Y ? (Vector3.UnitZ * half.Z, Vector3.UnitX * half.X, Vector3.UnitY * half.Y)
            : half.Y <= half.X ? (Vector3.UnitY * half.Y, Vector3.UnitX * half.X, Vector3.UnitZ * half.Z)
            : (Vector3.UnitX * half.X, Vector3.UnitY * half.Y, Vector3.UnitZ * half.Z);
        var middle = position + Vector3.Transform(boxCentre * scale, rotation);
        var outwards = Vector3.Transform(across, rotation);
        var side = Vector3.DistanceSquared(middle + outwards, eye) <= Vector3.DistanceSquared(middle - outwards, eye) ? outwards : -outwards;
        var du = Vector3.Transform(u, rotation);
        var dv = Vector3.Transform(v, rotation);
        face[0] = middle + side - du - dv;
        face[1] = middle + side + du - dv;
        face[2] = middle + side + du + dv;
        face[3] = middle + side - du + dv;
    }
}
