using System.Numerics;
using Lowlight.Engine;
using Raylib_cs;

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
    }

    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    Vector3 listener;
    int next;

    RaylibAudioOutput() { }

    /// <summary>0..1 over every voice (the settings' master volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The device's output, or silence with a warning when there is no sound device.</summary>
    public static IAudioOutput OpenOrSilent(ILog log, float masterVolume)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput { MasterVolume = masterVolume };
        log.Warn("no sound device could be opened; the game runs silent");
        return new SilentAudioOutput();
    }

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
        listener = position;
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
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Volume * gain * MasterVolume, 0f, 1f));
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
        Raylib.CloseAudioDevice();
    }
}
