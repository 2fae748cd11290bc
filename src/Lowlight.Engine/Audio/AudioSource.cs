namespace Lowlight.Engine;

/// <summary>Plays a clip at its object. Playback runs on real time, so it goes on while the game is paused.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Starts playing when the scene starts.</summary>
    public bool PlayOnCreate { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play() => IsPlaying = Clip != null;
    public void Stop() => IsPlaying = false;
}
