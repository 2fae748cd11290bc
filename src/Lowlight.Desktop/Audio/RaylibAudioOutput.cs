using System.Numerics;
using Raylib_cs;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Platform;

namespace Lowlight.Desktop.Audio;

/// <summary>
/// Plays the game's voices through Raylib's audio device. Each clip becomes one sound on first use; each voice is an
/// alias of it, so the same clip can sound several times at once. Looping voices are restarted when they end.
/// Call <see cref="Update"/> once per frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public float Volume;
        public bool Loop;
        public bool Spatial;
        public Vector3 Position;
        /// <summary>Music is what loops and plays everywhere alike (the level's tracks); the rest are effects.</summary>
        public bool IsMusic => Loop && !Spatial;
    }

    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    Vector3 listener;
    int next;

    RaylibAudioOutput() { }

    float master = 1f, music = 1f, effects = 1f;

    /// <summary>The settings' volumes, each 0..1; applied to the voices that sound now at once.</summary>
    public void SetVolumes(float masterVolume, float musicVolume, float effectsVolume)
    {
        (master, music, effects) = (Math.Clamp(masterVolume, 0f, 1f), Math.Clamp(musicVolume, 0f, 1f), Math.Clamp(effectsVolume, 0f, 1f));
        foreach (var v in voices.Values) Apply(v);
    }

    /// <summary>
    /// The device's output, or silence with one warning when there is no sound device; the sound library's own
    /// complaints about the missing device are kept off the terminal.
    /// </summary>
    public static IAudioOutput OpenOrSilent(ILog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var ready = StderrMute.While(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (ready) return new RaylibAudioOutput();
        log.Warn("no sound device could be opened; the game runs silent");
        return new SilentAudioOutput();
    }

    /// <summary>The volume a voice plays at: its own, times distance, times the master and its kind's volume.</summary>
    public static float Loudness(float volume, float distanceGain, bool isMusic, float master, float music, float effects) =>
        Math.Clamp(volume * distanceGain * master * (isMusic ? music : effects), 0f, 1f);

    public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial)
    {
        var id = ++next;
        if (clip.Samples.Length == 0) return id;
        var voice = new Voice { Sound = Raylib.LoadSoundAlias(SoundOf(clip)), Volume = volume, Loop = loop, Spatial = spatial, Position = position };
        voices[id] = voice;
        Apply(voice);
        Raylib.PlaySound(voice.Sound);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) { v.Volume = volume; Apply(v); }
    }

    public void SetPosition(int voice, Vector3 position)
    {
        if (voices.TryGetValue(voice, out var v)) { v.Position = position; Apply(v); }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetListener(Vector3 position, Vector3 forward)
    {
        listener = Attenuation.Ear(position, forward);
        foreach (var v in voices.Values) if (v.Spatial) Apply(v);
    }

    /// <summary>Restarts looping voices that reached their end and forgets one-shots that are over.</summary>
    public void Update()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
    }

    void Apply(Voice v)
    {
        var gain = v.Spatial ? Attenuation.Gain(v.Position, listener) : 1f;
        Raylib.SetSoundVolume(v.Sound, Loudness(v.Volume, gain, v.IsMusic, master, music, effects));
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames; one sample each in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
