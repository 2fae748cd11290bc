namespace Lowlight.Engine.Audio;

/// <summary>Renders a recipe into samples. Deterministic: the same recipe gives the same samples on every machine run.</summary>
internal static class SoundSynth
{
    public static AudioClip Render(SoundRecipe recipe, int sampleRate)
    {
        var count = Math.Max(1, (int)MathF.Round(recipe.LengthSeconds * sampleRate));
        var mix = new float[count];
        foreach (var part in recipe.Parts) RenderPart(part, sampleRate, mix, recipe.Loop);

        var peak = 0f;
        foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        var gain = peak > 0f ? recipe.Peak / peak : 0f;
        if (recipe.Loudness is { } target && peak > 0f)
        {
            // As loud as every other effect, unless that would take its peak past the recipe's own.
            var toLoudness = MathF.Pow(10f, (target - SoundLoudness.Decibels(mix, sampleRate, recipe.Loop)) / 20f);
            gain = MathF.Min(gain, toLoudness);
        }
        var samples = new short[count];
        for (var i = 0; i < count; i++) samples[i] = (short)MathF.Round(Math.Clamp(mix[i] * gain, -1f, 1f) * 32767f);
        return new AudioClip(recipe.Name, samples, sampleRate) { MadeToLoop = recipe.Loop };
    }

    /// <summary>
    /// Adds one part. In a looping clip whatever runs past the end is folded back onto the start, so the loop point
    /// is just another moment of a continuous signal and has no seam.
    /// </summary>
    static void RenderPart(SoundPart part, int rate, float[] mix, bool loop)
    {
        var first = (int)MathF.Round(part.StartSeconds * rate);
        var length = Math.Max(1, (int)MathF.Round(part.DurationSeconds * rate));
        var dt = 1f / rate;
        var phase = 0.0;
        var noise = (uint)(part.Seed * 747796405 + 2891336453);
        float low = 0f, highIn = 0f, highOut = 0f;
        var lowK = part.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * part.LowPass * dt) : 1f;
        var highK = part.HighPass > 0f ? 1f / (1f + 2f * MathF.PI * part.HighPass * dt) : 0f;
        var glide = part.FrequencyEnd > 0f ? MathF.Log(part.FrequencyEnd / part.Frequency) : 0f;

        for (var n = 0; n < length; n++)
        {
            var index = first + n;
            if (index >= mix.Length)
            {
                if (!loop) break;
                index %= mix.Length;
            }
            var t = n * dt;
            var u = n / (float)length;
            var frequency = part.Frequency * MathF.Exp(glide * u);
            if (part.VibratoDepth != 0f) frequency += part.VibratoDepth * MathF.Sin(2f * MathF.PI * part.VibratoRate * t);
            phase += frequency * dt;
            phase -= Math.Floor(phase);
            float value;
            if (part.Wave == Waveform.Noise)
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                value = noise / (float)uint.MaxValue * 2f - 1f;
            }
            else value = Wave(part.Wave, (float)phase);

            if (part.LowPass > 0f) value = low += (value - low) * lowK;
            if (part.HighPass > 0f)
            {
                var output = highK * (highOut + value - highIn);
                highIn = value;
                value = highOut = output;
            }
            mix[index] += value * part.Volume * Envelope(part, t, length * dt);
        }
    }

    static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        // Softened edges: a hard square or saw buzzes harshly at the game's sample rate.
        Waveform.Square => MathF.Tanh(6f * MathF.Sin(2f * MathF.PI * phase)) * 0.8f,
        Waveform.Saw => 2f * phase - 1f,
        _ => 1f - 4f * MathF.Abs(phase - 0.5f),
    };

    /// <summary>Linear attack, exponential decay, linear release to exactly 0 at the part's end.</summary>
    static float Envelope(SoundPart part, float t, float duration)
    {
        var level = 1f;
        if (t < part.AttackSeconds) level = t / part.AttackSeconds;
        else if (part.DecaySeconds > 0f) level = MathF.Exp(-(t - part.AttackSeconds) / part.DecaySeconds);
        var untilEnd = duration - t;
        if (untilEnd < part.ReleaseSeconds) level *= MathF.Max(0f, untilEnd / part.ReleaseSeconds);
        return level;
    }
}
