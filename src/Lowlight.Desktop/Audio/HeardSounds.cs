using System.Numerics;
using Lowlight.Engine.Audio;

namespace Lowlight.Desktop.Audio;

/// <summary>
/// Stands in front of the sound device and remembers what sounds now, where, and what started since it was last
/// asked, so the captions say what the player would hear, with a sound card or without one.
/// </summary>
public sealed class HeardSounds : IAudioOutput
{
    /// <summary>A voice sounding now: its clip, where it is (world space), whether it loops.</summary>
    public readonly record struct Voice(AudioClip Clip, Vector3 Position, bool Loop);

    readonly IAudioOutput device;
    readonly Dictionary<int, Voice> sounding = new();
    readonly List<Voice> started = new();

    public HeardSounds(IAudioOutput device) => this.device = device;

    /// <summary>Voices sounding now (a collection whose enumeration allocates nothing, as it is read every frame).</summary>
    public Dictionary<int, Voice>.ValueCollection Sounding => sounding.Values;

    /// <summary>Where the listener (the main camera) stands and looks, as the scene last said.</summary>
    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerForward { get; private set; } = Vector3.UnitZ;

    /// <summary>Voices started since the last call, oldest first; the list is emptied by the call.</summary>
    public void TakeStarted(List<Voice> into)
    {
        into.Clear();
        into.AddRange(started);
        started.Clear();
    }

    public int Play(AudioClip clip, float volume, bool loop, Vector3 position, bool spatial)
    {
        var voice = device.Play(clip, volume, loop, position, spatial);
        var heard = new Voice(clip, position, loop);
        sounding[voice] = heard;
        started.Add(heard);
        return voice;
    }

    public void SetVolume(int voice, float volume) => device.SetVolume(voice, volume);

    public void SetPosition(int voice, Vector3 position)
    {
        device.SetPosition(voice, position);
        if (sounding.TryGetValue(voice, out var heard)) sounding[voice] = heard with { Position = position };
    }

    public void Stop(int voice)
    {
        device.Stop(voice);
        sounding.Remove(voice);
    }

    public void SetListener(Vector3 position, Vector3 forward)
    {
        device.SetListener(position, forward);
        ListenerPosition = position;
        ListenerForward = forward;
    }
}
