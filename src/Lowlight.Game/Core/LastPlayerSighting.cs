using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Game.Core;

/// <summary>
/// The level's alarm record: the last reported player position, or <see cref="resetPosition"/> when there is none.
/// The alarm is on exactly while the two differ. Each frame it presents the alarm from nothing but that position:
/// main light, alarm light, sirens and the cross-fade between the main and the alarm music.
/// </summary>
public sealed class LastPlayerSighting : Component
{
    /// <summary>Full volume of either music track; the cross-fade moves one towards it and the other towards 0.</summary>
    const float MusicVolume = 0.8f;

    [Range(-100000f, 100000f)]
    public Vector3 position = new(1000f, 1000f, 1000f);
    [Range(-100000f, 100000f)]
    public Vector3 resetPosition = new(1000f, 1000f, 1000f);
    [Range(0f, 1000f)]
    public float lightHighIntensity = 0.25f;
    [Range(0f, 1000f)]
    public float lightLowIntensity = 0f;
    [Range(0f, 1000f)]
    public float fadeSpeed = 7f;
    [Range(0f, 1000f)]
    public float musicFadeSpeed = 1f;
    /// <summary>Who turned the alarm on last; it stays after the alarm ends, until the next one raises it.</summary>
    public Witness raisedBy;

    AlarmLight alarm = null!;
    Light mainLight = null!;
    AudioSource panicAudio = null!;
    List<AudioSource> sirens = new();
    // The main track: the first audio source on this object.
    AudioSource mainMusic = null!;

    /// <summary>Whether a sighting is reported now; compared with the record's own sentinel, never a literal.</summary>
    public bool AlarmIsOn => !MathUtil.Approximately(position, resetPosition);

    protected override void OnCheckScene(SceneCheck check)
    {
        alarm = check.Tagged<AlarmLight>(Tags.alarm);
        mainLight = check.Tagged<Light>(Tags.mainLight);
        panicAudio = check.On<AudioSource>(check.Child(SceneObject, "secondaryMusic"));
        mainMusic = check.Own<AudioSource>();
        var sirenObjects = check.Scene.FindAllWithTag(Tags.siren);
        sirens = new List<AudioSource>(sirenObjects.Length);
        foreach (var siren in sirenObjects) sirens.Add(check.On<AudioSource>(siren));
        // Read before any creation call, so the scene's values stand as the level starts.
        if (!MathUtil.Approximately(position, resetPosition))
            check.Warn($"resetPosition {resetPosition} was moved without position {position}: the level starts with the alarm on");
    }

    protected override void OnFrame()
    {
        SwitchAlarms();
        MusicFading();
    }

    void SwitchAlarms()
    {
        var alarmOn = AlarmIsOn;
        alarm.alarmOn = alarmOn;

        var lightTarget = alarmOn ? lightLowIntensity : lightHighIntensity;
        mainLight.Intensity = MathUtil.MoveToward(mainLight.Intensity, lightTarget, fadeSpeed, Time.DeltaTime);

        // Sirens switch by state, not by frame time, so they follow the alarm also while the game is paused.
        // A siren whose clip has ended during an alarm starts again here.
        foreach (var siren in sirens)
        {
            if (alarmOn && !siren.IsPlaying) siren.Play();
            else if (!alarmOn) siren.Stop();
        }
    }

    void MusicFading()
    {
        var alarmOn = AlarmIsOn;
        var dt = Time.DeltaTime;
        mainMusic.Volume = MathUtil.MoveToward(mainMusic.Volume, alarmOn ? 0f : MusicVolume, musicFadeSpeed, dt);
        panicAudio.Volume = MathUtil.MoveToward(panicAudio.Volume, alarmOn ? MusicVolume : 0f, musicFadeSpeed, dt);
    }
}
