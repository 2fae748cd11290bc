namespace Lowlight.Engine.Audio;

/// <summary>
/// How loud a sound is while it sounds: the mean power of its loudest 50 ms, in decibels of full scale (a
/// full-scale sine is -3 dB). Silence before, between and after its notes does not count, so a short click, a
/// loop of footsteps and a held tone that sound as loud measure alike.
/// </summary>
public static class SoundLoudness
{
    public const float WindowSeconds = 0.05f;
    /// <summary>What silence measures.</summary>
    public const float Silent = -200f;

    public static float Decibels(AudioClip clip)
    {
        var levels = new float[clip.Samples.Length];
        for (var i = 0; i < levels.Length; i++) levels[i] = clip.Samples[i] / 32768f;
        return Decibels(levels, clip.SampleRate, clip.MadeToLoop);
    }

    /// <summary>Of samples in -1..1; a loop's window may run over its end onto its start.</summary>
    public static float Decibels(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        if (samples.Length == 0) return Silent;
        var window = Math.Clamp((int)MathF.Round(WindowSeconds * sampleRate), 1, samples.Length);
        var end = loop ? samples.Length + window - 1 : samples.Length;
        double sum = 0, loudest = 0;
        for (var i = 0; i < end; i++)
        {
            var s = samples[i % samples.Length];
            sum += s * s;
            if (i >= window)
            {
                var gone = samples[(i - window) % samples.Length];
                sum -= gone * gone;
            }
            if (i >= window - 1) loudest = Math.Max(loudest, sum / window);
        }
        return loudest > 1e-20 ? (float)(10.0 * Math.Log10(loudest)) : Silent;
    }
}
