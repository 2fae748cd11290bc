using System.Text.Json;
using Lowlight.Engine.Content;
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Scenes.Loading;

namespace Lowlight.Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>One sounding part of a clip: a tone or noise with an envelope, a glide, a wobble and simple filters.</summary>
internal sealed record SoundPart
{
    public Waveform Wave { get; init; }
    public float StartSeconds { get; init; }
    public float DurationSeconds { get; init; }
    public float Frequency { get; init; } = 440f;
    /// <summary>Glides exponentially from <see cref="Frequency"/> to this over the part; 0 keeps the pitch.</summary>
    public float FrequencyEnd { get; init; }
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    public float Volume { get; init; } = 1f;
    public float AttackSeconds { get; init; }
    public float ReleaseSeconds { get; init; }
    /// <summary>Time for the level to fall to 1/e after the attack; 0 holds it.</summary>
    public float DecaySeconds { get; init; }
    public float LowPass { get; init; }
    public float HighPass { get; init; }
    public int Seed { get; init; } = 1;
}

/// <summary>
/// A clip's recipe: its length, whether it is made to loop, its peak level, the loudness it is scaled to (none for
/// music, which is scaled to its peak) and its parts.
/// </summary>
internal sealed record SoundRecipe(string Name, float LengthSeconds, bool Loop, float Peak, IReadOnlyList<SoundPart> Parts, float? Loudness = null);

/// <summary>Reads content/sounds.json: the sample rate and a recipe per clip name.</summary>
internal static class SoundRecipeReader
{
    // Shortest fade in and out of any part, so no part starts or stops with a click.
    const float MinimumRamp = 0.003f;
    const float MaxLengthSeconds = 60f;
    // Far above hearing; a sound's numbers are bounded so that none can make its rendering huge or slow.
    const float MaxFrequency = 20000f;
    const float MaxVibratoRate = 100f;
    const int MaxRepeats = 1000;
    // Seeds stay exact as floats, and a repeat's seed (seed + copy) cannot overflow.
    const int MaxSeed = 1 << 24;
    // Seconds of parts one clip may mix in all: music of many notes stays far below it.
    const float MaxPartSeconds = 600f;

    public static (int SampleRate, Dictionary<string, SoundRecipe> Recipes) Read(string path) => Read(JsonFiles.Read(path), path);

    public static (int SampleRate, Dictionary<string, SoundRecipe> Recipes) Parse(string json, string file) =>
        Read(JsonFiles.Parse(json, file), file);

    static (int SampleRate, Dictionary<string, SoundRecipe> Recipes) Read(JsonElement root, string file)
    {
        ContentException Error(string path, string problem) => new(file, path, problem);
        AssetJson.Keys(root, "$", Error, "sampleRate", "loudness", "clips");
        var rate = (int)AssetJson.Number(root, "sampleRate", "$", Error, 22050);
        if (rate is < 8000 or > 96000) throw Error("$.sampleRate", "must be 8000..96000");
        float? loudness = root.TryGetProperty("loudness", out _) ? Within(root, "loudness", "$", Error, null, -60f, 0f, "dB of full scale") : null;
        if (!root.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Object)
            throw Error("$.clips", "must be an object of recipes by clip name");
        var recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        foreach (var clip in clips.EnumerateObject())
        {
            // Clip names become file names when the sounds are exported, so they may not reach outside a folder.
            if (!IsClipName(clip.Name))
                throw Error($"$.clips.{clip.Name}", "a clip name is lower-case letters, digits and underscores");
            recipes[clip.Name] = Recipe(clip.Name, clip.Value, $"$.clips.{clip.Name}", Error, loudness);
        }
        return (rate, recipes);
    }

    static bool IsClipName(string name) =>
        name.Length > 0 && name.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    static SoundRecipe Recipe(string name, JsonElement c, string path, AssetJson.ErrorAt error, float? loudness)
    {
        AssetJson.Keys(c, path, error, "length", "loop", "peak", "music", "parts");
        var length = AssetJson.Number(c, "length", path, error);
        if (!(length > 0f && length <= MaxLengthSeconds)) throw error(path + ".length", $"must be above 0 and at most {MaxLengthSeconds} seconds");
        var music = AssetJson.Bool(c, "music", path, error, false);
        // Scaled to the effects' loudness, a clip may peak higher than its mix alone would be scaled to.
        var peak = AssetJson.Number(c, "peak", path, error, loudness != null && !music ? 0.97f : 0.8f);
        if (!(peak > 0f && peak < 1f)) throw error(path + ".peak", "must be above 0 and below 1 (full scale)");
        var parts = new List<SoundPart>();
        var partsJson = AssetJson.Array(c, "parts", path, error);
        if (partsJson.Count == 0) throw error(path + ".parts", "a sound needs at least one part");
        var total = 0f;
        for (var i = 0; i < partsJson.Count; i++)
        {
            var before = parts.Count;
            ReadPart(partsJson[i], $"{path}.parts[{i}]", length, parts, error);
            for (var k = before; k < parts.Count; k++) total += parts[k].DurationSeconds;
            if (total > MaxPartSeconds)
                throw error($"{path}.parts[{i}]", $"the parts up to here last {total:0.#} s together; a clip mixes at most {MaxPartSeconds} s of parts");
        }
        return new SoundRecipe(name, length, AssetJson.Bool(c, "loop", path, error, false), peak, parts, music ? null : loudness);
    }

    static void ReadPart(JsonElement p, string path, float clipLength, List<SoundPart> parts, AssetJson.ErrorAt error)
    {
        AssetJson.Keys(p, path, error, "wave", "start", "duration", "frequency", "frequencyEnd", "vibrato", "volume",
            "attack", "release", "decay", "lowpass", "highpass", "seed", "repeat", "notes", "step");
        var waveName = AssetJson.String(p, "wave", path, error);
        if (!Enum.TryParse<Waveform>(waveName, ignoreCase: true, out var wave) || !char.IsLetter(waveName[0]))
            throw error(path + ".wave", $"'{waveName}' is not a wave (sine, square, saw, triangle, noise)");
        var start = AssetJson.Number(p, "start", path, error, 0f);
        if (start < 0f || start >= clipLength) throw error(path + ".start", "must lie inside the clip");
        float vibratoRate = 0f, vibratoDepth = 0f;
        if (p.TryGetProperty("vibrato", out var vib))
        {
            AssetJson.Keys(vib, path + ".vibrato", error, "rate", "depth");
            vibratoRate = Within(vib, "rate", path + ".vibrato", error, null, 0f, MaxVibratoRate, "Hz");
            vibratoDepth = Within(vib, "depth", path + ".vibrato", error, null, 0f, MaxFrequency, "Hz");
        }
        var part = new SoundPart
        {
            Wave = wave,
            StartSeconds = start,
            // A looping clip may let a part run on past its end (it folds back onto the start).
            DurationSeconds = Within(p, "duration", path, error, clipLength - start, 0f, MaxLengthSeconds, "seconds", above: true),
            Frequency = Within(p, "frequency", path, error, 440f, 0f, MaxFrequency, "Hz", above: true),
            FrequencyEnd = Within(p, "frequencyEnd", path, error, 0f, 0f, MaxFrequency, "Hz"),
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            Volume = Within(p, "volume", path, error, 1f, 0f, 1f, "(full level)"),
            AttackSeconds = MathF.Max(MinimumRamp, Within(p, "attack", path, error, 0f, 0f, MaxLengthSeconds, "seconds")),
            ReleaseSeconds = MathF.Max(MinimumRamp, Within(p, "release", path, error, 0f, 0f, MaxLengthSeconds, "seconds")),
            DecaySeconds = Within(p, "decay", path, error, 0f, 0f, MaxLengthSeconds, "seconds"),
            LowPass = Within(p, "lowpass", path, error, 0f, 0f, MaxFrequency, "Hz"),
            HighPass = Within(p, "highpass", path, error, 0f, 0f, MaxFrequency, "Hz"),
            Seed = WholeNumber(p, "seed", path, error, 1, MaxSeed),
        };

        if (p.TryGetProperty("notes", out _))
        {
            // A melody line: one token per step, a note ("C4", "F#3", "Bb2"), "." for a rest, "-" to hold the last note.
            var step = Within(p, "step", path, error, null, 0f, clipLength, "seconds (the clip's length)", above: true);
            var tokens = AssetJson.String(p, "notes", path, error).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] is "." or "-") continue;
                var frequency = NoteFrequency(tokens[i]) ?? throw error(path + ".notes", $"'{tokens[i]}' is not a note (like C4, F#3, Bb2), '.' or '-'");
                var noteStart = start + i * step;
                if (noteStart >= clipLength)
                    throw error(path + ".notes", $"note {i + 1} ('{tokens[i]}') starts at {noteStart:0.###} s, past the clip's end at {clipLength:0.###} s");
                var held = 1;
                while (i + held < tokens.Length && tokens[i + held] == "-") held++;
                parts.Add(part with { StartSeconds = noteStart, DurationSeconds = held * step, Frequency = frequency, FrequencyEnd = 0f });
            }
            return;
        }
        if (p.TryGetProperty("repeat", out var repeat))
        {
            AssetJson.Keys(repeat, path + ".repeat", error, "every", "count");
            var every = Within(repeat, "every", path + ".repeat", error, null, 0f, clipLength, "seconds (the clip's length)", above: true);
            var count = WholeNumber(repeat, "count", path + ".repeat", error, null, MaxRepeats, min: 1);
            var lastStart = start + (count - 1) * every;
            if (lastStart >= clipLength)
                throw error(path + ".repeat", $"copy {count} starts at {lastStart:0.###} s, past the clip's end at {clipLength:0.###} s");
            for (var k = 0; k < count; k++) parts.Add(part with { StartSeconds = start + k * every, Seed = part.Seed + k });
            return;
        }
        parts.Add(part);
    }

    /// <summary>The number under <paramref name="key"/>, refused outside min..max (above min when <paramref name="above"/>).</summary>
    static float Within(JsonElement e, string key, string path, AssetJson.ErrorAt error, float? fallback, float min, float max, string unit, bool above = false)
    {
        var value = AssetJson.Number(e, key, path, error, fallback);
        if ((above ? value > min : value >= min) && value <= max) return value;
        throw error($"{path}.{key}", $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range: must be {(above ? "above" : "at least")} {min} and at most {max} {unit}");
    }

    static int WholeNumber(JsonElement e, string key, string path, AssetJson.ErrorAt error, int? fallback, int max, int min = 0)
    {
        var value = AssetJson.Number(e, key, path, error, fallback);
        if (value == MathF.Floor(value) && value >= min && value <= max) return (int)value;
        throw error($"{path}.{key}", $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range: must be a whole number {min}..{max}");
    }

    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    internal static float? NoteFrequency(string note)
    {
        if (note.Length < 2) return null;
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue,
        };
        if (semitone == int.MinValue) return null;
        var i = 1;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(note.AsSpan(i), out var octave) || octave is < 0 or > 8) return null;
        return 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
    }
}
