using System.Numerics;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Rendering;
using Lowlight.Game.Core;

namespace Lowlight.Game.Tests.Core;

public class AlarmTests
{
    static readonly Vector3 Sighting = new(3f, 0f, 4f);

    readonly GameFixture game = new(new TestLevel { Player = false }.Build);

    LastPlayerSighting Record => game.WithTag<LastPlayerSighting>(Tags.gameController);
    Light MainLight => game.WithTag<Light>(Tags.mainLight);
    Light AlarmLamp => game.WithTag<Light>(Tags.alarm);
    AudioSource MainMusic => game.Get<AudioSource>("controller");
    AudioSource AlarmMusic => game.Get<AudioSource>("controller/secondaryMusic");
    IEnumerable<AudioSource> Sirens => game.Scene.FindAllWithTag(Tags.siren).Select(s => s.GetComponent<AudioSource>()!);

    [Fact]
    public void A_level_without_a_report_stays_calm()
    {
        MainLight.Intensity = 1f;
        MainMusic.Volume = 0f;
        AlarmMusic.Volume = 1f;

        game.Step(600);

        Assert.False(Record.AlarmIsOn);
        Assert.Equal(0.25f, MainLight.Intensity, 3);
        Assert.Equal(0f, AlarmLamp.Intensity);
        Assert.All(Sirens, s => Assert.False(s.IsPlaying));
        Assert.Equal(0.8f, MainMusic.Volume, 3);
        Assert.Equal(0f, AlarmMusic.Volume, 3);
    }

    [Fact]
    public void A_report_dims_the_main_light_by_the_fade_rule_and_starts_the_sirens_at_once()
    {
        Record.position = Sighting;
        game.Step();

        // One frame of the fade rule: 0.25 + (0 - 0.25) x 7/60.
        Assert.Equal(0.25f - 0.25f * 7f / 60f, MainLight.Intensity, 5);
        Assert.All(Sirens, s => Assert.True(s.IsPlaying));
        Assert.True(game.WithTag<AlarmLight>(Tags.alarm).alarmOn);
    }

    [Theory]
    [InlineData(1f)] // the default
    [InlineData(3f)]
    [InlineData(0.25f)]
    public void Each_frame_the_music_cross_fades_by_musicFadeSpeed(float musicFadeSpeed)
    {
        Record.musicFadeSpeed = musicFadeSpeed;
        game.Step(600); // calm: the main track at full volume, the alarm track silent
        Record.position = Sighting;

        game.Step();

        var share = musicFadeSpeed / 60f;
        Assert.Equal(0.8f - 0.8f * share, MainMusic.Volume, 5);
        Assert.Equal(0.8f * share, AlarmMusic.Volume, 5);
    }

    [Fact]
    public void A_long_alarm_cross_fades_the_music_to_the_alarm_track_and_pulses_the_alarm_light_within_its_margins()
    {
        Record.position = Sighting;
        game.Step(600);
        Assert.Equal(0f, MainLight.Intensity, 3);
        Assert.Equal(0f, MainMusic.Volume, 3);
        Assert.Equal(0.8f, AlarmMusic.Volume, 3);

        var seen = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            game.Step();
            seen.Add(AlarmLamp.Intensity);
        }
        // The target flips once the light is within 0.2 of it: it swings between about 0.7 and 1.8.
        Assert.InRange(seen.Max(), 1.75f, 1.9f);
        Assert.InRange(seen.Min(), 0.6f, 0.75f);
    }

    [Fact]
    public void Writing_the_sentinel_back_stops_the_sirens_in_the_next_frame_and_fades_everything_back()
    {
        Record.position = Sighting;
        game.Step(300);
        var alarmLightDuringAlarm = AlarmLamp.Intensity;

        Record.position = Record.resetPosition;
        game.Step();
        Assert.All(Sirens, s => Assert.False(s.IsPlaying));
        Assert.True(MainLight.Intensity > 0f && MainLight.Intensity < 0.25f);

        game.Step(600);
        Assert.Equal(0.25f, MainLight.Intensity, 3);
        Assert.True(alarmLightDuringAlarm > 0.5f);
        Assert.Equal(0f, AlarmLamp.Intensity, 3);
        Assert.Equal(0.8f, MainMusic.Volume, 3);
        Assert.Equal(0f, AlarmMusic.Volume, 3);
    }

    [Fact]
    public void A_siren_whose_clip_ends_during_the_alarm_starts_again_so_it_repeats_without_looping()
    {
        var clipSeconds = Sirens.First().Clip!.LengthSeconds;
        Record.position = Sighting;
        game.AdvanceSeconds(2.5 * clipSeconds); // into the third play

        Assert.Equal(2 * 3, game.Audio.CountOf("siren"));
        Assert.All(Sirens, s => Assert.False(s.Loop));
    }

    [Fact]
    public void Reports_that_move_the_position_during_an_alarm_change_nothing_in_the_presentation()
    {
        Record.position = Sighting;
        game.Step(30);
        var (light, music) = (MainLight.Intensity, AlarmMusic.Volume);

        var other = new GameFixture(new TestLevel { Player = false }.Build);
        var otherRecord = other.WithTag<LastPlayerSighting>(Tags.gameController);
        otherRecord.position = Sighting;
        other.Step(15);
        otherRecord.position = new Vector3(-20f, 0f, 7f);
        other.Step(15);

        Assert.Equal(light, other.WithTag<Light>(Tags.mainLight).Intensity);
        Assert.Equal(music, other.Get<AudioSource>("controller/secondaryMusic").Volume);
        Assert.Equal(AlarmLamp.Intensity, other.WithTag<Light>(Tags.alarm).Intensity);
    }

    [Fact]
    public void At_time_scale_0_the_fades_stand_still_while_the_sirens_still_switch()
    {
        Record.position = Sighting;
        game.Step(20);
        game.TimeScale = 0f;
        var (main, lamp, mainMusic, alarmMusic) = (MainLight.Intensity, AlarmLamp.Intensity, MainMusic.Volume, AlarmMusic.Volume);

        Record.position = Record.resetPosition;
        game.Step(60);
        Assert.All(Sirens, s => Assert.False(s.IsPlaying));
        Record.position = Sighting;
        game.Step(60);
        Assert.All(Sirens, s => Assert.True(s.IsPlaying));

        Assert.Equal(main, MainLight.Intensity);
        Assert.Equal(lamp, AlarmLamp.Intensity);
        Assert.Equal(mainMusic, MainMusic.Volume);
        Assert.Equal(alarmMusic, AlarmMusic.Volume);
    }

    [Theory]
    [InlineData(0f, 2f, 0.5f, 2f)]    // no margin: the target never flips, the light settles at the top
    [InlineData(-1f, 2f, 0.5f, 2f)]
    [InlineData(0.2f, 1.2f, 1.2f, 1.2f)] // equal targets: it fades up to that value and stays
    public void The_alarm_light_settles_where_its_pulse_cannot_swing(float margin, float high, float low, float settled)
    {
        // Scene values, set before the creation calls as a scene file sets them.
        var fresh = new GameFixture(new TestLevel
        {
            Player = false,
            Extra = s =>
            {
                var lamp = s.FindWithTag(Tags.alarm)!.GetComponent<AlarmLight>()!;
                (lamp.changeMargin, lamp.highIntensity, lamp.lowIntensity) = (margin, high, low);
            },
        }.Build);

        fresh.WithTag<LastPlayerSighting>(Tags.gameController).position = Sighting;
        fresh.Step(1200);

        Assert.Equal(settled, fresh.WithTag<Light>(Tags.alarm).Intensity, 3);
    }

    // Quarter-second frames at fadeSpeed 3 cover exactly 0.75 of the way, so every value below is exact.
    public static TheoryData<(bool AlarmOn, float Intensity)[]> PulseRuns => new()
    {
        new[]
        {
            (true, 1.5f),          // exactly 0.5 short of the top: not inside the margin, still rising
            (true, 1.875f),        // inside: the target flips to the bottom
            (true, 0.84375f),      // inside the bottom's margin: back to the top
            (false, 0.2109375f),   // alarm off: towards 0 at the same rate
            (true, 1.552734375f),  // the next alarm goes on towards the top it had
        },
        new[]
        {
            (true, 1.5f),
            (true, 1.875f),        // the target flips to the bottom
            (false, 0.46875f),     // the alarm ends while the light is headed down
            (true, 0.4921875f),    // the next alarm goes on down, towards the bottom it had, not back to the top
            (true, 1.623046875f),  // inside the bottom's margin: up again
        },
    };

    [Theory]
    [MemberData(nameof(PulseRuns))]
    public void The_alarm_light_flips_only_strictly_inside_its_margin_and_keeps_its_target_between_alarms((bool AlarmOn, float Intensity)[] frames)
    {
        AlarmLight? lamp = null;
        var bare = new GameFixture(scene =>
        {
            var obj = scene.CreateObject("alarm_light");
            obj.AddComponent<Light>();
            lamp = obj.AddComponent<AlarmLight>();
            (lamp.fadeSpeed, lamp.highIntensity, lamp.lowIntensity, lamp.changeMargin) = (3f, 2f, 0.5f, 0.5f);
        });
        var light = bare.Get<Light>("alarm_light");

        foreach (var (alarmOn, intensity) in frames)
        {
            lamp!.alarmOn = alarmOn;
            bare.Step(1, 0.25);
            Assert.Equal(intensity, light.Intensity);
        }
    }

    [Fact]
    public void Equal_main_light_intensities_leave_the_main_light_unchanged_by_the_alarm()
    {
        Record.lightLowIntensity = Record.lightHighIntensity;
        Record.position = Sighting;
        game.Step(120);
        Assert.Equal(0.25f, MainLight.Intensity);
    }

    [Fact]
    public void A_scene_that_moves_the_sentinel_moves_it_for_the_whole_record()
    {
        Record.resetPosition = new Vector3(-5f, -5f, -5f);
        game.Step();
        Assert.True(Record.AlarmIsOn); // the old sentinel is now an ordinary position

        Record.position = new Vector3(-5f, -5f, -5f);
        game.Step();
        Assert.False(Record.AlarmIsOn);
        Assert.All(Sirens, s => Assert.False(s.IsPlaying));
    }

    [Theory]
    [InlineData(1000f, 0f, false)]
    [InlineData(1000f, 6.1035156e-5f, true)] // the next float above 1000: near the sentinel only the exact value is equal
    [InlineData(0f, 9e-6f, false)]           // less than 1e-5 apart: the same point
    [InlineData(0f, 1.1e-5f, true)]
    public void The_alarm_is_on_while_the_position_differs_from_the_sentinel_by_more_than_the_game_s_equality(
        float sentinel, float offset, bool alarmOn)
    {
        Record.resetPosition = new Vector3(sentinel);
        Record.position = new Vector3(sentinel, sentinel, sentinel + offset);
        game.Step();

        Assert.Equal(alarmOn, game.WithTag<AlarmLight>(Tags.alarm).alarmOn);
        Assert.All(Sirens, s => Assert.Equal(alarmOn, s.IsPlaying));
    }

    [Fact]
    public void A_level_without_sirens_runs_its_alarm_all_the_same()
    {
        var quiet = new GameFixture(new TestLevel { Player = false, Sirens = 0 }.Build);
        quiet.WithTag<LastPlayerSighting>(Tags.gameController).position = Sighting;
        quiet.Step(60);
        Assert.True(quiet.WithTag<Light>(Tags.alarm).Intensity > 0f);
    }
}
