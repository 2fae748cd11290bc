using System.Numerics;

namespace Lowlight.Engine;

/// <summary>A one-shot sound still sounding at its point.</summary>
public readonly record struct OneShotSound(AudioClip Clip, Vector3 Position, float Volume, float RemainingSeconds);

/// <summary>The sounds of one scene: sources advance on real time; one-shot sounds play at a point.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> playing = new();
    readonly List<OneShotSound> oneShots = new();
    readonly List<int> oneShotVoices = new();
    int oneShotsThisFrame;
    int frameOfLastOneShot = -1;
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
        oneShotVoices.Add(Scene.Host.AudioOutput.Play(clip, volume, false, position, true));
        oneShots.Add(new OneShotSound(clip, position, volume, clip.LengthSeconds));
        OneShotsPlayed++;
        var frame = Scene.Host.Clock.FrameCount;
        oneShotsThisFrame = frame == frameOfLastOneShot ? oneShotsThisFrame + 1 : 1;
        frameOfLastOneShot = frame;
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    internal void Step(float realSeconds)
    {
        UpdateListener();
        for (var i = playing.Count - 1; i >= 0; i--)
            if (!playing[i].Advance(realSeconds)) playing.RemoveAt(i);
        // Shots started in this frame count from its end.
        var fresh = frameOfLastOneShot == Scene.Host.Clock.FrameCount ? oneShotsThisFrame : 0;
        for (var i = oneShots.Count - 1 - fresh; i >= 0; i--)
        {
            var shot = oneShots[i];
            var remaining = shot.RemainingSeconds - realSeconds;
            if (remaining > 0f)
            {
                oneShots[i] = shot with { RemainingSeconds = remaining };
                continue;
            }
            Scene.Host.AudioOutput.Stop(oneShotVoices[i]);
            oneShots.RemoveAt(i);
            oneShotVoices.RemoveAt(i);
        }
    }

    void UpdateListener()
    {
        if (listener == null || !listener.IsActiveAndEnabled) listener = Camera.FindMain(Scene);
        if (listener == null) return;
        var t = listener.Transform;
        Scene.Host.AudioOutput.SetListener(t.Position, t.Forward);
    }
}
