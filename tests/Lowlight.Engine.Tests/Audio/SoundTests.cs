/*
 * Holds the shipped sounds to limits on level, length and clean ends, and tests the code that
 * measures, exports and reads them. The tests on shipped sounds share one content library and look
 * at the rendered 16-bit samples, so they judge what is heard and not the recipe. The loudness,
 * recipe and note tests bring their own small inputs, whose right answers can be worked out by
 * hand.
 */
using Lowlight.Engine.Tests.Animation;
using Lowlight.Engine.Audio;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tests.Audio;

public sealed class SoundTests
{
    static readonly ContentLibrary content = TestContent.Library();

    /// <summary>
    /// Written out by name and not taken from SoundNames(), so a sound that disappears from the
    /// content fails its case here instead of quietly leaving the run.
    /// </summary>
    public static TheoryData<string> GameSounds => new()
    {
        "footsteps", "guard_footsteps", "shout", "siren", "music_main", "music_alarm", "laser_shot_player", "laser_shot_guard", "death",
        "door_swish", "access_denied", "key_grab", "switch", "lift", "button_click", "bleep", "sparks",
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_game_sound_is_made_has_sound_in_it_stays_below_full_scale_and_starts_and_ends_without_a_click(string name)
    {
        var clip = content.GetSound(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.LengthSeconds, 0.05f, Music.Contains(name) ? 60f : 10f);
        // The cast matters: Math.Abs on a short throws for -32768, while as an int it gives 32768,
        // which the range below then refuses. Full scale is 32767.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        // A loop may begin and end mid-wave as long as its two ends meet, so it is judged at the
        // join and not by silence.
        if (clip.MadeToLoop)
            AssertSeamless(clip);
        else
        {
            // Silence at both ends: a clip that starts or stops mid-wave clicks.
            Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 200);
            Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
        }
    }

    static readonly string[] Music = ["music_main", "music_alarm"];

    [Fact]
    public void Every_effect_sounds_within_3_dB_of_every_other()
    {
        var loudness = content.SoundNames().Where(n => !Music.Contains(n))
            .ToDictionary(n => n, n => SoundLoudness.Decibels(content.GetSound(n)));
        // Comparing only the two extremes bounds every pair. A gap of 3 dB is about a factor of
        // two in power.
        var (softest, loudest) = (loudness.MinBy(p => p.Value), loudness.MaxBy(p => p.Value));
        Assert.True(loudest.Value - softest.Value <= 3f,
            $"{softest.Key} {softest.Value:0.0} dB, {loudest.Key} {loudest.Value:0.0} dB");
    }

    [Theory]
    [InlineData("music_main", 30f)]
    [InlineData("music_alarm", 15f)]
    public void The_music_runs_long_before_it_repeats(string name, float atLeastSeconds)
    {
        var clip = content.GetSound(name);
        Assert.True(clip.LengthSeconds >= atLeastSeconds, $"{name} repeats every {clip.LengthSeconds} s");
        // Not one phrase copied over: the second quarter differs from the first.
        var quarter = clip.Samples.Length / 4;
        // Compares each sample with the one a quarter of the clip later; i + quarter stays inside
        // the first half, so it never runs off the end. With 400,000 samples a quarter is 100,000,
        // and more than 10,000 of those pairs must differ by over 500.
        var differing = Enumerable.Range(0, quarter).Count(i => Math.Abs(clip.Samples[i] - clip.Samples[i + quarter]) > 500);
        Assert.True(differing > quarter / 10, $"{name}: its second quarter repeats its first");
    }

    /// <summary>
    /// The expected values are 10·log10 of the mean power. A full sine has mean power 1/2, giving
    /// -3.01 dB; at half amplitude it is 1/8, giving -9.03 dB; sounding for a fifth of the window
    /// it is 1/2 · 1/5 = 0.1, giving -10 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -3.01f)] // a full-scale sine
    [InlineData(0.5f, 1f, -9.03f)]
    [InlineData(1f, 0.2f, -10f)] // sounding for a fifth of the 50 ms window, silent otherwise
    public void Loudness_is_the_mean_power_of_the_loudest_50_ms(float amplitude, float soundingShareOfWindow, float decibels)
    {
        const int rate = 20000;
        var samples = new float[rate];
        // A 50 ms window is 1000 samples at this rate, and a fifth of it is 200. The 1000 Hz tone
        // repeats every 20 samples, so both hold whole periods and the mean power comes out at
        // exactly half the squared amplitude.
        var sounding = (int)(SoundLoudness.WindowSeconds * rate * soundingShareOfWindow);
        for (var i = 0; i < sounding; i++) samples[5000 + i] = amplitude * MathF.Sin(2f * MathF.PI * 1000f * i / rate);
        Assert.Equal(decibels, SoundLoudness.Decibels(samples, rate, loop: false), 1);
        // A hundred zeros are both shorter than one window and without power, whose logarithm
        // would be minus infinity; the result must be the Silent value.
        Assert.Equal(SoundLoudness.Silent, SoundLoudness.Decibels(new float[100], rate, loop: false));
    }

    /// <summary>
    /// The test over every sound picks its check by MadeToLoop, so a loop that lost the flag would
    /// be judged there as a one-off clip. These cases pin the flag itself.
    /// </summary>
    [Theory]
    [InlineData("music_main")]
    [InlineData("music_alarm")]
    [InlineData("footsteps")]
    [InlineData("lift")]
    public void Loops_are_made_to_loop(string name) => Assert.True(content.GetSound(name).MadeToLoop);

    /// <summary>Across the loop point the wave moves no more than it does between neighbouring samples inside the clip.</summary>
    static void AssertSeamless(AudioClip clip)
    {
        var s = clip.Samples;
        // The last sample is followed directly by the first when the clip repeats, so this
        // difference is the step the listener would hear. Subtracting shorts gives an int, so it
        // cannot overflow.
        var jumpAtLoop = Math.Abs(s[0] - s[^1]);
        Assert.True(jumpAtLoop < 2000, $"{clip.Name}: the loop point jumps by {jumpAtLoop}");
        var window = 64;
        for (var i = 0; i < window; i++)
        {
            // The remainder wraps the index, so the 64 pairs run from 32 samples before the end to
            // 32 after the start. At i = 31 the pair is the last sample and the first, the join
            // itself.
            var a = s[(s.Length - window / 2 + i) % s.Length];
            var b = s[(s.Length - window / 2 + i + 1) % s.Length];
            Assert.True(Math.Abs(a - b) < 4000, $"{clip.Name}: a jump of {Math.Abs(a - b)} near the loop point");
        }
    }

    [Fact]
    public void Export_writes_a_readable_16_bit_mono_wav_per_sound()
    {
        // Only the path is made here, with a fresh name per run; creating the folder is left to
        // the export.
        var dir = Path.Combine(Path.GetTempPath(), "lowlight-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundExport.WriteAll(content, dir);
            Assert.Equal(content.SoundNames().Count, written.Count);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "bleep.wav"));
            var clip = content.GetSound("bleep");
            // The offsets are those of the plain 44-byte WAV header: channels at 22, sample rate
            // at 24, bits per sample at 34, size of the sample data at 40.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));          // channels
            Assert.Equal(clip.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));         // bits per sample
            Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
            // Samples take two bytes each, so sample 100 starts 200 bytes after the header.
            Assert.Equal(clip.Samples[100], BitConverter.ToInt16(bytes, 44 + 200));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Each case makes one edit to a good recipe and gives the JSON path the error must carry. A
    /// repeat every 0.1 s with a count of 3, for instance, puts the third start at 0.2 s, where the
    /// clip ends. The clip name is appended to "$.clips." unchanged, which is why "../beep" gives
    /// "$.clips.../beep".
    /// </summary>
    [Theory]
    [InlineData("\"length\": 0.2", "\"length\": 0", "$.clips.beep.length")]
    [InlineData("\"wave\": \"sine\"", "\"wave\": \"hum\"", "$.clips.beep.parts[0].wave")]
    [InlineData("\"wave\": \"sine\"", "\"wave\": \"sine\", \"notes\": \"H9\", \"step\": 0.1", "$.clips.beep.parts[0].notes")]
    [InlineData("\"wave\": \"sine\"", "\"wave\": \"sine\", \"volum\": 1", "$.clips.beep.parts[0].volum")]
    [InlineData("\"peak\": 0.5", "\"peak\": 1.5", "$.clips.beep.peak")]
    [InlineData("\"beep\":", "\"../beep\":", "$.clips.../beep")]
    // Numbers beyond what a sound can mean: each used to crash, exhaust memory or take seconds to render.
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"repeat\": { \"every\": 2147483648, \"count\": 2 }", "$.clips.beep.parts[0].repeat.every")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"repeat\": { \"every\": 0.01, \"count\": 200000000 }", "$.clips.beep.parts[0].repeat.count")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"repeat\": { \"every\": 0.1, \"count\": 3 }", "$.clips.beep.parts[0].repeat")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"duration\": 1000000", "$.clips.beep.parts[0].duration")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"duration\": 50, \"repeat\": { \"every\": 0.0001, \"count\": 1000 }", "$.clips.beep.parts[0]")]
    [InlineData("\"frequency\": 880", "\"frequency\": 1e9", "$.clips.beep.parts[0].frequency")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"volume\": -5", "$.clips.beep.parts[0].volume")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"volume\": 1e6", "$.clips.beep.parts[0].volume")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"seed\": 1e30", "$.clips.beep.parts[0].seed")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"lowpass\": -1", "$.clips.beep.parts[0].lowpass")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"decay\": -1", "$.clips.beep.parts[0].decay")]
    [InlineData("\"frequency\": 880", "\"frequency\": 880, \"vibrato\": { \"rate\": 1e7, \"depth\": 5 }", "$.clips.beep.parts[0].vibrato.rate")]
    [InlineData("\"wave\": \"sine\"", "\"wave\": \"sine\", \"notes\": \"C4 D4 E4\", \"step\": 0.1", "$.clips.beep.parts[0].notes")]
    public void A_bad_recipe_fails_with_its_json_path(string find, string replace, string where)
    {
        const string good = """{ "clips": { "beep": { "length": 0.2, "peak": 0.5, "parts": [ { "wave": "sine", "frequency": 880 } ] } } }""";
        // Replace returns the text unchanged when it finds nothing, so without this check an
        // outdated search text would show up only as a good recipe that failed to throw.
        Assert.Contains(find, good);
        var e = Assert.Throws<ContentException>(() => SoundRecipeReader.Parse(good.Replace(find, replace), "sounds.json"));
        Assert.Equal(where, e.Where);
    }

    [Fact]
    public void Unknown_sound_names_say_so()
    {
        // ThrowsAny also accepts types derived from ContentException, where Throws would demand
        // exactly that type.
        var e = Assert.ThrowsAny<ContentException>(() => content.GetSound("kazoo"));
        Assert.Contains("kazoo", e.Problem);
        // Both ways of asking for a sound must hand out the same clip object, not two equal ones.
        Assert.Same(content.GetSound("bleep"), content.Resolve<AudioClip>("bleep"));
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12). C4 lies nine below A4, so it is 440 · 2^(-9/12) =
    /// 261.63 Hz, and Bb2 lies 23 below, giving 116.54 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb2", 116.54f)]
    public void Notes_are_equal_tempered_from_a_440(string note, float hz) =>
        Assert.Equal(hz, SoundRecipeReader.NoteFrequency(note)!.Value, 0.05f);
}
