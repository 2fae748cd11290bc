using System.Numerics;
using Lowlight.Engine.Scenes;

namespace Lowlight.Desktop.Rendering;

/// <summary>
/// Smooths objects that move only in physics steps: each is drawn between its poses of the last two steps, at the
/// clock's step fraction. A pose that changes between steps (a teleport by a frame call) is drawn as it is at once.
/// </summary>
public sealed class PoseInterpolator
{
    // Farther than this in one step is a jump, not motion worth smoothing.
    const float JumpMetres = 4f;

    sealed class Track
    {
        public Vector3 PreviousPosition, CurrentPosition;
        public Quaternion PreviousRotation, CurrentRotation;
        public int SeenFrame;
    }

    readonly Dictionary<SceneObject, Track> tracks = new();
    long lastStepCount = -1;
    int frame;

    /// <summary>Call once per drawn frame, before <see cref="Pose"/>, with the clock's step count.</summary>
    public void BeginFrame(long stepCount, Scene scene)
    {
        frame++;
        var stepped = stepCount != lastStepCount;
        lastStepCount = stepCount;
        List<SceneObject>? gone = null;
        foreach (var (obj, track) in tracks)
        {
            if (obj.IsDestroyed || obj.Scene != scene || track.SeenFrame < frame - 1) { (gone ??= new()).Add(obj); continue; }
            var position = obj.Transform.Position;
            var rotation = obj.Transform.Rotation;
            if (stepped && Vector3.Distance(position, track.CurrentPosition) < JumpMetres)
            {
                track.PreviousPosition = track.CurrentPosition;
                track.PreviousRotation = track.CurrentRotation;
            }
            else if (position != track.CurrentPosition || rotation != track.CurrentRotation)
            {
                track.PreviousPosition = position;
                track.PreviousRotation = rotation;
            }
            track.CurrentPosition = position;
            track.CurrentRotation = rotation;
        }
        if (gone != null) foreach (var obj in gone) tracks.Remove(obj);
    }

    /// <summary>Where to draw the object this frame; an object seen for the first time is drawn where it is.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose(SceneObject obj, float stepFraction)
    {
        if (!tracks.TryGetValue(obj, out var track))
        {
            track = new Track
            {
                PreviousPosition = obj.Transform.Position, CurrentPosition = obj.Transform.Position,
                PreviousRotation = obj.Transform.Rotation, CurrentRotation = obj.Transform.Rotation,
            };
            tracks[obj] = track;
        }
        track.SeenFrame = frame;
        var t = Math.Clamp(stepFraction, 0f, 1f);
        return (Vector3.Lerp(track.PreviousPosition, track.CurrentPosition, t),
                Quaternion.Slerp(track.PreviousRotation, track.CurrentRotation, t));
    }
}
