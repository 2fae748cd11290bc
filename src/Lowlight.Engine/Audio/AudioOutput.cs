using System.Numerics;

namespace Lowlight.Engine.Audio;

/// <summary>The sound device behind the audio components. The desktop plays through it; headless runs are silent.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial);
    void SetVolume(int voice, float volume);
    void SetPosition(int voice, Vector3 position);
    void Stop(int voice);
    /// <summary>Where the listener is (the main camera), for distance attenuation.</summary>
    void SetListener(Vector3 position, Vector3 forward);
}

/// <summary>No device: every call does nothing. Playback state is kept by the audio components themselves.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    int next;
    public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial) => ++next;
    public void SetVolume(int voice, float volume) { }
    public void SetPosition(int voice, Vector3 position) { }
    public void Stop(int voice) { }
    public void SetListener(Vector3 position, Vector3 forward) { }
}
