using System.ComponentModel.DataAnnotations;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Scenes;
namespace Lowlight.Engine.Audio;

/// <summary>Plays a clip at its object. Playback runs on real time, so it goes on while the game is paused.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    int voice;
    /// <summary>Real time of the play call; playback time is read from the clock's double-precision real time.</summary>
    double startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    [Range(0f, 1f)]
    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            if (IsPlaying) Scene.Host.AudioOutput.SetVolume(voice, volume);
        }
    }

    /// <summary>Starts playing when the scene starts.</summary>
    public bool PlayOnCreate { get; set; }
    /// <summary>Heard from where the object is, fainter with distance from the listener; off for music.</summary>
    public bool Spatial { get; set; } = true;
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip, on real time.</summary>
    public float PlaybackSeconds { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (IsPlaying) Scene.Host.AudioOutput.Stop(voice);
        IsPlaying = false;
        PlaybackSeconds = 0f;
        if (Clip == null) return;
        voice = Scene.Host.AudioOutput.Play(Clip, volume, Loop, Transform.Position, Spatial);
        IsPlaying = true;
        startedAt = Scene.Host.Clock.RealTimeSeconds;
        Scene.Audio.Track(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Scene.Host.AudioOutput.Stop(voice);
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    // A source on an object that is switched off or goes away falls silent.
    protected internal override void OnDisabled() => Stop();
    protected internal override void OnDestroyed() => Stop();

    /// <summary>Brings playback up to the clock's real time; a clip that does not loop stops at its end. False once stopped.</summary>
    internal bool Advance()
    {
        // A source that was never created (its object never switched on) gets no destroy call.
        if (IsDestroyed) Stop();
        if (!IsPlaying) return false;
        var elapsed = (float)(Scene.Host.Clock.RealTimeSeconds - startedAt);
        var length = Clip!.LengthSeconds;
        if (elapsed >= length && !Loop)
        {
            PlaybackSeconds = length;
            Stop();
            return false;
        }
        PlaybackSeconds = Loop ? elapsed % length : elapsed;
        if (Spatial) Scene.Host.AudioOutput.SetPosition(voice, Transform.Position);
        return true;
    }
}
