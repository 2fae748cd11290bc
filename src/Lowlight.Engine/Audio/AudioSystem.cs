using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Audio;

/// <summary>A one-shot sound still sounding at its point.</summary>
public readonly record struct OneShotSound(AudioClip Clip, Vector3 Position, float Volume, float RemainingSeconds);

/// <summary>The sounds of one scene: sources advance on real time; one-shot sounds play at a point.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> playing = new();
    readonly List<OneShotSound> oneShots = new();
    readonly List<(int Voice, double StartedAt)> oneShotVoices = new();
    Camera? listener;

    internal AudioSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One-shot sounds still sounding, oldest first.</summary>
    public IReadOnlyList<OneShotSound> OneShots => oneShots;
    /// <summary>How many one-shot sounds this scene has started.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>Plays a clip once at a world point; it does not follow anything.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = MathUtil.Clamp01(volume);
        oneShotVoices.Add((Scene.Host.AudioOutput.Play(clip, volume, false, position, true), Scene.Host.Clock.RealTimeSeconds));
        oneShots.Add(new OneShotSound(clip, position, volume, clip.LengthSeconds));
        OneShotsPlayed++;
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    /// <summary>
    /// The scene is being left: its one-shots fall silent, and sources still playing (on objects that move on into
    /// the next scene) are advanced by the next scene from now on.
    /// </summary>
    internal void Unload(AudioSystem next)
    {
        foreach (var (voice, _) in oneShotVoices) Scene.Host.AudioOutput.Stop(voice);
        oneShotVoices.Clear();
        oneShots.Clear();
        foreach (var source in playing)
            if (source.IsPlaying) next.Track(source);
        playing.Clear();
    }

    /// <summary>Brings sources and one-shots up to the clock's real time (the frame's length is not needed).</summary>
    internal void Step(float realSeconds)
    {
        UpdateListener();
        for (var i = playing.Count - 1; i >= 0; i--)
            if (!playing[i].Advance()) playing.RemoveAt(i);
        var now = Scene.Host.Clock.RealTimeSeconds;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            var remaining = shot.Clip.LengthSeconds - (float)(now - oneShotVoices[i].StartedAt);
            if (remaining > 0f)
            {
                oneShots[i] = shot with { RemainingSeconds = remaining };
                continue;
            }
            Scene.Host.AudioOutput.Stop(oneShotVoices[i].Voice);
            oneShots.RemoveAt(i);
            oneShotVoices.RemoveAt(i);
        }
    }

    void UpdateListener()
    {
        // Finding the main camera scans the scene; a scene without one (start-up) would pay that every frame
        // for nothing while it has no sound to place.
        if (playing.Count == 0 && oneShots.Count == 0) return;
        if (listener == null || !listener.IsActiveAndEnabled) listener = Camera.FindMain(Scene);
        if (listener == null) return;
        var t = listener.Transform;
        Scene.Host.AudioOutput.SetListener(t.Position, t.Forward);
    }
}
