using System.Numerics;

namespace Lowlight.Desktop.Audio;

/// <summary>How loud a sound at a point is for the listener: full within a few metres, then falling off with distance.</summary>
public static class Attenuation
{
    /// <summary>Metres within which a sound plays at its own volume.</summary>
    public const float FullVolumeMetres = 3f;
    /// <summary>Metres beyond which a sound is silent.</summary>
    public const float SilentMetres = 60f;

    /// <summary>
    /// Where the game is heard from: the floor (y = 0) point a camera at <paramref name="position"/> looking along
    /// <paramref name="forward"/> is centred on, which is where the player stands, so the player's own steps are
    /// heard at their own volume however high the camera flies; the camera itself when it does not look down.
    /// </summary>
    public static Vector3 Ear(Vector3 position, Vector3 forward)
    {
        var length = forward.Length();
        if (!(length > 0f) || position.Y <= 0f) return position;
        var down = -forward.Y / length;
        if (down < 0.2f) return position;
        return position + forward / length * (position.Y / down);
    }

    public static float Gain(Vector3 source, Vector3 listener)
    {
        var d = Vector3.Distance(source, listener);
        if (!float.IsFinite(d) || d >= SilentMetres) return 0f;
        if (d <= FullVolumeMetres) return 1f;
        // Inverse distance, eased to exactly 0 at the silent distance so far sounds do not cut off with a click.
        var inverse = FullVolumeMetres / d;
        var edge = 1f - (d - FullVolumeMetres) / (SilentMetres - FullVolumeMetres);
        return inverse * MathF.Sqrt(edge);
    }
}
